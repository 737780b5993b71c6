/*
 * Starts the game through GameBootstrap on a headless host and follows it from login to the game
 * scene, through saving, restarting, lost connections and unusable files. Start builds one run
 * from a key-value store and an environment text; the tests then advance it by stepping the host
 * and read its services from the project container. Runs of one test share the folders, the log
 * sink and the network status, which is how a second run can find what the first one saved.
 * Nothing ticks the lifecycle here, so a test that minimises the window must call Tick itself.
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
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.StandIns.Controllers;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Startup;

/// <summary>The real start-up: environment, content, login, save and scenes, on the headless host.</summary>
public sealed class GameStartupTests : IDisposable
{
    private const string Environment = "{\"AdSdkKey\":\"k\",\"ProductAnalyticsToken\":\"t\"}";
    private const string Items = "{\"Catalog\":[{\"ItemId\":\"bear_1\",\"ItemClass\":\"Collectable\"}],\"DropTables\":[]}";

    private readonly GameFolders _folders = new();
    private readonly MemoryLogSink _sink = new();
    private readonly NetworkStatus _network = new();
    private readonly List<IDisposable> _owned = new();

    public GameStartupTests()
    {
        // Written before any test body runs, so a test about a missing or broken catalog has to
        // delete or replace it.
        _folders.WriteContent(InitialDataInstaller.ItemsCatalogFile, Items);
    }

    public void Dispose()
    {
        // A store is opened before the game that uses it, so going backwards disposes the game
        // first, while its store is still open. Games a test has already disposed are disposed
        // again here, so a repeated Dispose must be harmless.
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _folders.Dispose();
    }

    private sealed record Run(EngineHost Host, HeadlessBackend Window, GameBootstrap Game, AppLifecycle Lifecycle)
    {
        public T Get<T>() where T : class => Game.Project.Resolve<T>();
        /// <summary>
        /// Gives false when the scene is not active within the limit, so callers wrap it in an
        /// assertion.
        /// </summary>
        public bool ReachGameScene() => Host.RunUntil(() => Game.Scenes.ActiveSceneIndex == SceneLoader.GameScene, 120);
    }

    private Run Start(IKeyValueStore store, string? environment = Environment)
    {
        var backend = new HeadlessBackend();
        var host = new EngineHost(backend);
        var lifecycle = new AppLifecycle(backend.Window);
        var game = GameBootstrap.Start(host, store, new Log(LogLevel.Debug, _sink), _network, environment, _folders.Options,
            lifecycle: lifecycle);
        // Reached only when the start succeeds; a start that throws leaves no game to dispose.
        _owned.Add(game);
        return new Run(host, backend, game, lifecycle);
    }

    private SqliteKeyValueStore OpenStore(string? folder = null)
    {
        // The store logs to a sink of its own, so its lines cannot upset assertions on the entries
        // of the shared sink.
        var store = new SqliteKeyValueStore(Path.Combine(folder ?? _folders.Root, "prefs.db"), new Log(LogLevel.Debug, new MemoryLogSink()));
        _owned.Add(store);
        return store;
    }

    [Fact]
    public void A_first_start_logs_in_starts_a_new_game_with_the_shipped_content_and_reaches_the_game_scene()
    {
        var run = Start(new MemoryKeyValueStore());

        Assert.True(run.ReachGameScene());
        // Bindings ahead of IAPController are skipped; from there to the end the order must match
        // exactly, so adding or moving a late binding means changing this list.
        Assert.Equal(
            new[] { "IAPController", "UserData", "CloudData", "RemoteConfigInitializer", "SceneLoader", "SaveManager",
                "AsyncProcessor", "RewardedAdsHelper", "BackendLogin", "SoundManager", "PiggyBankController" },
            run.Game.Project.BindingOrder.Select(t => t.Name).SkipWhile(n => n != "IAPController"));
        // Both routes must give the same object, or a change made through one would be missed by
        // readers of the other.
        Assert.Same(run.Get<GameSettings>().DataStatus, run.Get<DataStatus>());
        Assert.True(run.Get<ItemsCatalog>().ContainsItemId("bear_1"));
        Assert.True(run.Get<SceneLoader>().IsSaveLoopRunning);
        Assert.Equal(GlobalConstants.BaseTokens, run.Get<PlayerData>().PlayerResources.Tokens.Value);
        Assert.Equal(GameFolders.Version, run.Get<PlayerData>().PlayerInfo.StartedOnVersion);
        Assert.NotNull(run.Get<BackendLogin>().PlayerId);
        Assert.True(File.Exists(Path.Combine(_folders.Data, GameStartOptions.BackendFileName("5E1A7"))));

        // The device key is the login credential: no line may carry it.
        string deviceId = run.Get<AppInfo>().DeviceId;
        Assert.DoesNotContain(_sink.Entries, e => e.Message.Contains(deviceId, StringComparison.Ordinal));
    }

    [Fact]
    public void A_payout_fired_on_the_project_bus_reaches_the_shared_player_model()
    {
        var run = Start(new MemoryKeyValueStore());
        Assert.True(run.ReachGameScene());
        var player = run.Get<PlayerData>();

        // An item payout without an item id adds nothing: the two rewards expected below both come
        // from the next payout, whose amount of 2 lists "bear_1" twice.
        run.Game.Signal.Fire(new PayoutCommandSignal(PayoutType.Item, 2, "task"));
        run.Game.Signal.Fire(new PayoutCommandSignal(new Payout(PayoutType.Item, 2, itemId: "bear_1"), "task"));
        run.Game.Signal.Fire(new PayoutCommandSignal(PayoutType.Tokens, 50, "task"));

        Assert.Equal(["bear_1", "bear_1"], player.PlayerResources.Rewards);
        Assert.Equal(GlobalConstants.BaseTokens + 50, player.PlayerResources.Tokens.Value);
    }

    public static TheoryData<bool> KeepLocalStore => new() { true, false };

    [Theory]
    [MemberData(nameof(KeepLocalStore))]
    public void A_restart_brings_back_the_coins_and_the_board_from_the_local_save_or_else_from_the_cloud(bool keepLocalStore)
    {
        var first = Start(OpenStore());
        Assert.True(first.ReachGameScene());
        first.Get<PlayerData>().IncrementTokens(96, false, null, "task");
        // The key 4 and the cell index 11 differ on purpose of the check below: a restore that
        // mixed them up would not pass.
        first.Get<GameState>().BoardState[4] = new ItemBehaviour { Id = 4, CellIndex = 11, ItemId = "bear_1", Level = 1, Category = "bears" };
        // Asks for a cloud save; the step and the minimised window that follow give both copies
        // the chance to be written before the run ends.
        first.Get<SaveRequests>().NeedSaveCloud = true;
        first.Host.Step(1.1f);
        first.Window.Window.Minimized = true;
        first.Lifecycle.Tick();
        first.Host.RunFrames(2);
        // Read while the first run is alive, as the figure the second run has to bring back.
        int coins = first.Get<PlayerData>().PlayerResources.Tokens.Value;
        first.Game.Dispose();

        // With true the same prefs.db is opened again. With false the store is empty, so the coins
        // and the board can come only from the backend database in the shared data folder.
        var second = Start(keepLocalStore ? OpenStore() : new MemoryKeyValueStore());
        Assert.True(second.ReachGameScene());

        Assert.Equal(GlobalConstants.BaseTokens + 96, coins);
        Assert.Equal(coins, second.Get<PlayerData>().PlayerResources.Tokens.Value);
        var cell = second.Get<GameState>().BoardState[4];
        Assert.Equal(("bear_1", 11), (cell.ItemId, cell.CellIndex));
    }

    [Fact]
    public void A_pause_saves_locally_and_a_disposed_run_no_longer_saves_over_the_next_one()
    {
        var store = OpenStore();
        var first = Start(store);
        Assert.True(first.ReachGameScene());
        first.Get<PlayerData>().IncrementTokens(7, false, null, "task");
        first.Window.Window.Minimized = true;
        first.Lifecycle.Tick();
        // Read straight after the tick with no frame in between, so the save on pause has to
        // finish within the tick.
        string saved = store.GetString(SaveKeys.PlayerResources);
        first.Game.Dispose();

        // The window has to be restored first, so that minimising it again is a new pause. "kept"
        // stands for the next run's save: a listener left behind by the disposed game would
        // overwrite it.
        first.Window.Window.Minimized = false;
        first.Lifecycle.Tick();
        store.SetString(SaveKeys.PlayerResources, "kept");
        first.Window.Window.Minimized = true;
        first.Lifecycle.Tick();

        Assert.Contains($"\"Value\":{GlobalConstants.BaseTokens + 7}", saved);
        Assert.Equal("kept", store.GetString(SaveKeys.PlayerResources));
    }

    [Fact]
    public void With_the_network_away_the_loading_scene_waits_and_goes_on_once_it_is_back()
    {
        // Set before the start, so the game never sees a working network at first.
        _network.SetReachable(false);
        var run = Start(new MemoryKeyValueStore());

        run.Host.Step(5f);
        Assert.Equal(SceneLoader.LoadingScene, run.Game.Scenes.ActiveSceneIndex);
        Assert.Null(run.Get<BackendLogin>().PlayerId);
        // The notice is looked up by node name under the loading scene's root, so renaming
        // "Loader" or "NoInternet" breaks this line.
        Assert.True(run.Game.Scenes.Current!.Root.FindChild("Loader")!.FindChild("NoInternet")!.ActiveSelf);

        _network.SetReachable(true);
        Assert.True(run.ReachGameScene());
        // Waiting for the network must not use up or repeat a login: the whole run counts one.
        Assert.Equal(1, run.Get<BackendLogin>().LoginsStarted);
    }

    [Fact]
    public void A_login_that_gives_up_while_the_backend_is_down_shows_the_panel_and_its_retry_reaches_the_game()
    {
        var run = Start(new MemoryKeyValueStore());
        var panel = run.Host.Root.Add(new ServerUnreachableView(run.Get<BackendLogin>()));
        // The backend exists only once the game has started, and no frame has run yet, so the
        // login meets it already down.
        run.Game.Backend.IsReachable = false;

        // Adds RetryDelay(0) up to RetryDelay(RetryBudget - 1), the full wait of one login; the
        // extra second below carries the run past the last retry.
        float waits = Enumerable.Range(0, BackendLogin.RetryBudget).Sum(BackendLogin.RetryDelay);
        run.Host.Step(waits + 1f);
        run.Host.RunFrames(2);
        Assert.Equal(SceneLoader.LoadingScene, run.Game.Scenes.ActiveSceneIndex);
        Assert.True(run.Get<BackendLogin>().HasGivenUp);
        Assert.True(panel.IsShown);
        // The automatic retries belong to one login, so the count is still 1; pressing the button
        // makes it 2.
        Assert.Equal(1, run.Get<BackendLogin>().LoginsStarted);

        run.Game.Backend.IsReachable = true;
        // A backend that is back does not restart a login that gave up; the scene stays until the
        // button is pressed.
        run.Host.RunFrames(5);
        Assert.Equal(SceneLoader.LoadingScene, run.Game.Scenes.ActiveSceneIndex);
        panel.RetryButton.OnClick.Invoke();
        Assert.True(run.ReachGameScene());
        Assert.False(panel.IsShown);
        Assert.Equal(2, run.Get<BackendLogin>().LoginsStarted);
    }

    [Fact]
    public void A_broken_environment_file_stops_the_start_up_before_anything_is_written()
    {
        var store = new MemoryKeyValueStore();

        // The JSON ends after the colon, so parsing fails and the exception leaves Start itself.
        var error = Assert.Throws<InvalidOperationException>(() => Start(store, "{\"AdSdkKey\":"));

        Assert.Equal(EnvironmentData.ParseFailure, error.Message);
        Assert.Equal(new[] { EnvironmentData.ParseFailure }, _sink.Entries.Select(e => e.Message));
        Assert.Equal(0, store.FlushCount);
        // GameFolders does not create the data folder, so its absence shows the start stopped
        // before making it.
        Assert.False(Directory.Exists(_folders.Data));
    }

    [Theory]
    [InlineData(null, "is missing")]
    [InlineData("{\"Catalog\":[{\"ItemId\":", "does not read")]
    [InlineData("[1,2]", "does not read")]
    public void A_missing_or_broken_content_table_is_one_clear_line_and_an_empty_table(string? text, string expected)
    {
        // Removes the constructor's catalog. A null text leaves the file missing, the second case
        // is cut off midway, and "[1,2]" is valid JSON of the wrong shape.
        File.Delete(Path.Combine(_folders.Content, InitialDataInstaller.ItemsCatalogFile));
        if (text != null) _folders.WriteContent(InitialDataInstaller.ItemsCatalogFile, text);

        var run = Start(new MemoryKeyValueStore());

        Assert.Empty(run.Get<ItemsCatalog>().Catalog);
        Assert.Single(_sink.Entries, e => e.Message.Contains(InitialDataInstaller.ItemsCatalogFile) && e.Message.Contains(expected));
        // An empty catalog is not fatal: the start must still get through to the game scene.
        Assert.True(run.ReachGameScene());
    }

    [Theory]
    [InlineData("data folder is a file")]
    [InlineData("backend database is a folder")]
    [InlineData("garbage backend database")]
    public void A_data_folder_that_cannot_be_used_still_starts_and_the_player_is_told_progress_is_not_saved(string blocker)
    {
        string backendPath = Path.Combine(_folders.Data, GameStartOptions.BackendFileName("5E1A7"));
        switch (blocker)
        {
            case "data folder is a file":
                // A plain file at the folder's path blocks everything below it, the backend
                // database and the local store alike.
                File.WriteAllText(_folders.Data, "");
                break;
            case "backend database is a folder":
                Directory.CreateDirectory(backendPath);
                break;
            default:
                Directory.CreateDirectory(_folders.Data);
                File.WriteAllText(backendPath, "not a database at all, just words that fill the header and then some");
                break;
        }

        // The store lies in the data folder too, so the first blocker hits the local save, while
        // the other two spoil only the backend's file.
        var run = Start(OpenStore(_folders.Data));

        Assert.True(run.ReachGameScene());
        // One second more than the period, so a periodic local save falls due before the health is
        // read.
        run.Host.Step(SaveManager.LocalSavePeriod + 1f);
        var health = run.Get<SaveHealth>();
        if (blocker == "data folder is a file")
        {
            Assert.NotNull(health.Problem);
            Assert.Contains(_folders.Data, health.Warning);
        }
        else
        {
            // The backend is only the cloud copy: the local save still lands, so there is nothing to warn about.
            Assert.Null(health.Problem);
        }
    }
}
