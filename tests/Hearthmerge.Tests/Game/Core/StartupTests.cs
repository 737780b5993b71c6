/*
 * Runs the game's start-up without a display and checks the order of its services, the gate
 * between the loading scene and the game scene, and what a reload disposes or keeps. Start builds
 * a run that stays short of the game scene, and the tests then step frames until they reach the
 * state they need. Host and Scene rely on that run, so Start must come first. The store, log,
 * network and folders belong to the test, which can change or inspect them from outside.
 */
using Hearthmerge.Game.Services.Backend;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.StandIns.Controllers;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Game.Offers.CoinsEvent;
using Hearthmerge.Tests.Game.Hosting;
using Hearthmerge.Tests.Game.Startup;

namespace Hearthmerge.Tests.Game.Core;

public sealed class StartupTests : IDisposable
{
    private readonly MemoryKeyValueStore _store = new();
    private readonly MemoryLogSink _sink = new();
    private readonly NetworkStatus _network = new();
    private readonly GameFolders _folders = new();
    private GameTestHost? _run;
    private GameBootstrap? _game;

    public StartupTests()
    {
    }

    public void Dispose()
    {
        // The run goes before the folders it was given. It is null when a test never called Start.
        _run?.Dispose();
        _folders.Dispose();
    }

    private EngineHost Host => _run!.Host;

    /// <summary>The start-up alone: these tests step the frames to the game scene themselves.</summary>
    private GameBootstrap Start()
    {
        _run = new GameTestHost(new GameTestSetup
        {
            Folders = _folders, Store = _store, LogSink = _sink, Network = _network, Shipped = false,
            Environment = GameTestSetup.AdKeyOnlyEnvironment, Tutorial = true, Story = true, ToGameScene = false,
        });
        return _game = _run.Game;
    }

    /// <summary>
    /// Resolves from whichever scene is current at the time of the call, so the same call gives
    /// another scene's object after a reload.
    /// </summary>
    private T Scene<T>() where T : class => _game!.Scenes.Current!.Container.Resolve<T>();

    [Fact]
    public void Project_services_are_made_in_their_binding_order()
    {
        Start();

        var order = _game!.Project.BindingOrder.Select(t => t.Name).ToList();
        // Bindings ahead of IAPController are skipped, but from there to the end the list must
        // match exactly, so a service added or moved in that stretch has to be entered here too.
        Assert.Equal(
            new[] { "IAPController", "UserData", "CloudData", "RemoteConfigInitializer", "SceneLoader", "SaveManager",
                "AsyncProcessor", "RewardedAdsHelper", "BackendLogin", "SoundManager", "PiggyBankController" },
            order.SkipWhile(n => n != "IAPController"));
        Assert.Same(_game.Project.Resolve<AsyncProcessor>(), AsyncProcessor.I);
    }

    [Fact]
    public void The_game_scene_loads_once_both_flags_are_set_and_every_controller_starts_once_after_the_game_initialized_signal()
    {
        Start();
        var heard = new List<string>();
        // Both listeners are added after Start returns and still hear scene 0, so the loading
        // scene is announced during the frames that follow.
        _game!.Signal.Subscribe<OnGameInitializedSignal>(() => heard.Add("game initialized"));
        GlobalProperties.OnSceneLoaded += i => heard.Add($"scene loaded {i}");

        Assert.True(Host.RunUntil(() => _game.Scenes.ActiveSceneIndex == SceneLoader.GameScene, 30));
        // Two further frames give an unwanted second start the chance to show in the count.
        Host.RunFrames(2);

        Assert.Equal(new[] { "scene loaded 0", "game initialized", "scene loaded 1" }, heard);
        Assert.Equal(1, Scene<CoinsEventController>().GameInitializedCount);
        Assert.Same(Scene<ThemeController>(), ThemeController.Instance);
        Assert.NotNull(Scene<EventManager>());
        Assert.True(_game.Project.Resolve<SceneLoader>().IsSaveLoopRunning);
        Assert.Equal(1, GlobalProperties.CurScene);
    }

    [Fact]
    public void The_gate_waits_while_a_readiness_flag_is_missing()
    {
        // The network is cut before Start, so no login can begin; once it returns, exactly one
        // login starts and the gate opens.
        _network.SetReachable(false);
        Start();

        Host.RunFrames(20);
        Assert.Equal(SceneLoader.LoadingScene, _game!.Scenes.ActiveSceneIndex);
        Assert.Equal(0, _game.Project.Resolve<BackendLogin>().LoginsStarted);

        _network.SetReachable(true);
        Assert.True(Host.RunUntil(() => _game.Scenes.ActiveSceneIndex == SceneLoader.GameScene, 30));
        Assert.Equal(1, _game.Project.Resolve<BackendLogin>().LoginsStarted);
    }

    [Fact]
    public void A_network_flap_after_the_login_started_does_not_start_a_second_login()
    {
        Start();
        var status = _game!.Project.Resolve<DataStatus>();
        Host.RunFrames(1);
        // Clearing the flag after the login has begun makes user data look missing when the
        // network returns, the state in which a second login could be started by mistake.
        status.IsUserDataReady = false;
        _network.SetReachable(false);
        Host.RunFrames(2);
        _network.SetReachable(true);
        Host.RunFrames(2);

        Assert.Equal(1, _game.Project.Resolve<BackendLogin>().LoginsStarted);
    }

    [Fact]
    public void A_reload_disposes_each_old_controller_once_cancels_scene_work_and_keeps_project_work()
    {
        Start();
        Assert.True(Host.RunUntil(() => _game!.Scenes.ActiveSceneIndex == SceneLoader.GameScene, 30));
        Host.RunFrames(2);
        // Held from before the reload, because resolving later would give the new scene's
        // controller, whose dispose count is separate.
        var events = Scene<CoinsEventController>();
        var loader = _game!.Project.Resolve<SceneLoader>();
        var ran = new List<string>();
        // Both calls are due after 1 s. Without a lifetime argument the call belongs to the scene
        // and is cancelled with it; the one given ProjectLifetime outlives the reload.
        AsyncProcessor.DelayedCall(1f, () => ran.Add("scene call"));
        AsyncProcessor.DelayedCall(1f, () => ran.Add("project call"), AsyncProcessor.I!.ProjectLifetime);
        GlobalProperties.IsTaskOnCompletionState = true;

        loader.LoadLoadingScene();
        Host.RunFrames(1);
        // One frame after the request, the old scene has already been taken down: its save loop is
        // stopped, its controller disposed and its flag cleared.
        Assert.False(loader.IsSaveLoopRunning);
        Assert.Equal(1, events.GameDisposeCount);
        Assert.False(GlobalProperties.IsTaskOnCompletionState);

        Assert.True(Host.RunUntil(() => _game.Scenes.ActiveSceneIndex == SceneLoader.GameScene, 30));
        Host.Step(1.5f);
        loader.LoadLoadingScene();
        Host.RunFrames(2);

        // The second reload disposes the newer scene's controllers, so the first one's count must
        // stay at 1.
        Assert.Equal(1, events.GameDisposeCount);
        Assert.Equal(new[] { "project call" }, ran);
    }

    /// <summary>
    /// No text, broken JSON and valid JSON that is an array instead of an object all end in the
    /// same failure.
    /// </summary>
    [Theory]
    [InlineData(null)]
    [InlineData("{not json")]
    [InlineData("[1,2]")]
    public void An_environment_file_that_does_not_parse_stops_the_start_up_and_writes_nothing(string? file)
    {
        var error = Assert.Throws<InvalidOperationException>(() =>
            GameBootstrap.Start(new EngineHost(new HeadlessBackend()), _store, new Log(LogLevel.Debug, _sink), _network, file, _folders.Options));

        Assert.Equal(EnvironmentData.ParseFailure, error.Message);
        // The single log entry, the unflushed store, the absent processor and the missing data
        // folder together show that start-up stopped before it left anything behind.
        Assert.Equal(new[] { EnvironmentData.ParseFailure }, _sink.Entries.Select(e => e.Message));
        Assert.Equal(0, _store.FlushCount);
        Assert.Null(AsyncProcessor.I);
        Assert.False(Directory.Exists(_folders.Data));
    }
}
