/*
 * Gives a test an initialised AsyncProcessor on a headless host, together with the clock, signals
 * and remote values it was built with, so the test can steer each of them.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Services.RemoteConfig;

namespace Hearthmerge.Tests.Game.Core;

/// <summary>A headless host with the scheduler made and initialised, as the project context leaves it.</summary>
internal sealed class SchedulerFixture : IDisposable
{
    public SchedulerFixture()
    {
        Host = new EngineHost(new HeadlessBackend());
        Processor = new AsyncProcessor(Host, Signals, Clock, RemoteConfig);
        Processor.Initialize();
    }

    public EngineHost Host { get; }
    public ManualWallClock Clock { get; } = new();
    public TestSignalBus Signals { get; } = new();
    public ScriptedRemoteConfig RemoteValues { get; } = new();
    /// <summary>
    /// Made on first use, because an instance initialiser cannot read RemoteValues. The constructor
    /// triggers it, and later reads return the same instance.
    /// </summary>
    public RemoteConfigInitializer RemoteConfig => _remoteConfig ??= ScriptedRemoteConfig.Initializer(RemoteValues);
    private RemoteConfigInitializer? _remoteConfig;
    public AsyncProcessor Processor { get; }

    public void Dispose()
    {
        Processor.Dispose();
    }
}
