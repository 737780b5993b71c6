using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Startup;

namespace Hearthmerge.Tests.Game.Hosting;

/// <summary>What a <see cref="GameTestHost"/> starts with; everything left out is made fresh for the run.</summary>
internal sealed record GameTestSetup
{
    public const string DefaultEnvironment = "{\"AdSdkKey\":\"k\",\"ProductAnalyticsToken\":\"t\"}";

    /// <summary>The environment of runs that need the ad key only.</summary>
    public const string AdKeyOnlyEnvironment = "{\"AdSdkKey\":\"k\"}";

    /// <summary>
    /// A device on the test's own tables with the new player's lessons as a new player has them, and no time to
    /// settle: for runs that restart on one device and clock.
    /// </summary>
    public static GameTestSetup NewPlayerOnTestTables(GameFolders folders, IKeyValueStore store, IWallClock clock) => new()
    {
        Folders = folders,
        Store = store,
        Clock = clock,
        Shipped = false,
        Environment = AdKeyOnlyEnvironment,
        Tutorial = true,
        Story = true,
        SettleSeconds = 0f,
    };

    /// <summary>The data, content and assets folders; shared by the runs of a test that restarts. The host makes its own when null.</summary>
    public GameFolders? Folders { get; init; }

    /// <summary>The device's key-value store; shared by runs that restart on one device. A fresh one in memory when null.</summary>
    public IKeyValueStore? Store { get; init; }

    /// <summary>A wall clock the test moves itself; when null the host's clock starts now and moves with the frames.</summary>
    public IWallClock? Clock { get; init; }

    /// <summary>
    /// A wall clock the host moves on with the frames, as its own; given, the runs of a test that restarts share it
    /// (and the test may move it on between them). Ignored when <see cref="Clock"/> is set.
    /// </summary>
    public ManualWallClock? SteppedClock { get; init; }

    /// <summary>The shipped tables and art instead of what the test wrote into <see cref="Folders"/>.</summary>
    public bool Shipped { get; init; } = true;

    /// <summary>Whether the new player's lessons run; off, the device has them switched off, as for a player past them.</summary>
    public bool Tutorial { get; init; }

    /// <summary>Whether the test meets a story on show at the start itself; off, the host plays it through first, as a player would.</summary>
    public bool Story { get; init; }

    public string Environment { get; init; } = DefaultEnvironment;

    public NetworkStatus? Network { get; init; }

    /// <summary>Changes to the start options (a scripted backend, the debug panel, ...).</summary>
    public Func<GameStartOptions, GameStartOptions>? Options { get; init; }

    /// <summary>Where the run's log lines go; shared by the runs of a test that restarts. The host's own when null.</summary>
    public MemoryLogSink? LogSink { get; init; }

    /// <summary>Game time the host lets pass once the game scene is up, for its start-up to settle.</summary>
    public float SettleSeconds { get; init; } = 1f;

    /// <summary>Whether the host waits for the game scene before it hands the run to the test.</summary>
    public bool ToGameScene { get; init; } = true;
}
