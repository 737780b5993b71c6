/*
 * Plays the whole game twice over one folder and one prefs.db, with a quit between, and compares
 * what the second run shows with what the first one did. The constructor writes the content files,
 * so they are in place before Start builds a game. BuyFirstStep then buys the upgrade step that
 * carries two bubbles, and PauseAndQuit ends the run. Folders, network status and wall clock are
 * shared by the runs, while store, host and game are made anew, so what the second run knows about
 * bubbles and rewards has come through the save.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Board.Bubbles;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Hosting;
using Hearthmerge.Tests.Game.Startup;

namespace Hearthmerge.Tests.Game.Board.Bubbles;

/// <summary>The whole game with a save on disk: a pause or quit at any point of a bubble's life loses nothing and pays nothing twice.</summary>
public sealed class FloatingBubbleRestartTests : IDisposable
{
    /// <summary>
    /// Both bubble items need an entry here, because a release skips a bubble whose item the
    /// catalog lacks.
    /// </summary>
    private const string Items = """
        {"Catalog":[
          {"ItemId":"bear_1","ItemClass":"Collectable"},
          {"ItemId":"energy_1","ItemClass":"Item","DisplayName":"Spark","CustomData":{"spriteName":"energy_1","category":"Energy","level":1}},
          {"ItemId":"gems_1","ItemClass":"Item","DisplayName":"Gem","CustomData":{"spriteName":"gems_1","category":"Gems","level":1}}
        ],"DropTables":[]}
        """;

    /// <summary>
    /// One building with three steps at a price of 1, and bubbles on step 0 alone. The most allowed
    /// is 3, so both fit. energy_1 has no gem price and no ad, which makes it the one that can be
    /// broken free.
    /// </summary>
    private const string Upgrades = """
        {"maxFloatingBubbles":3,"Villages":[{"villageID":"1","UpgradableEntities":[
          {"upgradeItemId":"101","itemSpriteId":"1","upgradeAmount":3,"upgradeSpritesName":"village1","upgradeCosts":[1,1,1],
           "xGroupCoordinate":0.5,"yGroupCoordinate":0.5,"floatingBubbleData":[{"elementId":0,"bubbles":[
             {"itemId":"energy_1","duration":300,"breakWithGemPrice":0,"breakWithAd":false},
             {"itemId":"gems_1","duration":300,"breakWithGemPrice":3,"breakWithAd":false}]}]}]}]}
        """;

    private readonly GameFolders _folders = new();
    private readonly NetworkStatus _network = new();
    private readonly List<IDisposable> _owned = new();
    // One clock for every run, moved on by the frames: saved stamps then order the runs as real time would.
    private readonly ManualWallClock _clock = new(DateTimeOffset.UtcNow.ToUnixTimeSeconds());

    public FloatingBubbleRestartTests()
    {
        _folders.WriteContent(InitialDataInstaller.ItemsCatalogFile, Items);
        _folders.WriteContent(InitialDataInstaller.UpgradableEntityListFile, Upgrades);
    }

    public void Dispose()
    {
        // Backwards, so that each host goes before the store it was built on. The folders go last
        // because prefs.db lies in them.
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _folders.Dispose();
    }

    private sealed record Run(EngineHost Host, HeadlessBackend Window, GameBootstrap Game, AppLifecycle Lifecycle)
    {
        public T Project<T>() where T : class => Game.Project.Resolve<T>();
        /// <summary>
        /// Needs a current scene, so call it after Start has run its frames.
        /// </summary>
        public T Scene<T>() where T : class => Game.Scenes.Current!.Container.Resolve<T>();
        public FloatingBubbleController Bubbles => Scene<FloatingBubbleController>();
        public List<string> Rewards => Project<PlayerData>().PlayerResources.Rewards.ToList();
        /// <summary>
        /// Read from the running game's state, not from the file. In a second run it therefore
        /// shows what was loaded.
        /// </summary>
        public List<string?> Saved => Project<GameState>().ThemeState.FloatingBubblesState.Select(b => b.ItemId).ToList();

        /// <summary>The window is minimised, which saves, and then the game is gone.</summary>
        public void PauseAndQuit()
        {
            // Set before the tick, which is where the lifecycle gets to see it. Host and store
            // stay in _owned until the test ends.
            Window.Window.Minimized = true;
            Lifecycle.Tick();
            Host.RunFrames(2);
            Game.Dispose();
        }
    }

    private Run Start()
    {
        // A new store over the same path: nothing held in the first run's memory can leak into the
        // second.
        var store = new SqliteKeyValueStore(Path.Combine(_folders.Root, "prefs.db"), new Log(LogLevel.Debug, new MemoryLogSink()));
        _owned.Add(store);
        var started = new GameTestHost(new GameTestSetup
        {
            Folders = _folders, Store = store, SteppedClock = _clock, Network = _network, Shipped = false, Tutorial = true, Story = true, SettleSeconds = 0f,
        });
        _owned.Add(started);
        var run = new Run(started.Host, started.Backend, started.Game, started.Lifecycle);
        started.Host.RunFrames(2);
        run.Project<PlayerData>().PlayerInfo.IsBubbleTutorialCompleted.Value = true;
        return run;
    }

    private static void BuyFirstStep(Run run)
    {
        // Five tokens cover the first step's price of 1.
        run.Project<PlayerData>().IncrementTokens(5, false, null, "test");
        var page = run.Host.Root.DescendantsOfType<UpgradableItemsView>().Single();
        Assert.Equal(UpgradeResult.Bought, page.UpgradeEntity(0));
    }

    [Fact]
    public void Bubbles_released_just_before_a_quit_come_back_at_the_next_start()
    {
        var first = Start();
        BuyFirstStep(first);
        // The purchase has already released the bubbles, but the controller does not show them
        // yet. Quitting in this gap is the case under test.
        Assert.Empty(first.Bubbles.Bubbles);
        first.PauseAndQuit();

        var second = Start();
        Assert.Equal(new[] { "energy_1", "gems_1" }, second.Bubbles.Bubbles.Select(b => b.State!.ItemId));
        Assert.Empty(second.Rewards);
    }

    [Theory]
    [InlineData(0.1f)] // the bubble is still bursting, its item not yet flown
    [InlineData(0.5f)] // the item is on its way to the board button
    [InlineData(3f)] // everything has landed
    public void A_quit_at_any_point_after_a_break_keeps_the_item_once_and_never_brings_the_bubble_back(float secondsAfterBreak)
    {
        var first = Start();
        BuyFirstStep(first);
        // Gives the bubbles time to appear, or Single below would find none and throw.
        first.Host.Step(1.2f);
        var controller = first.Bubbles;
        var free = controller.Bubbles.Single(b => b.State!.ItemId == "energy_1");
        controller.SelectItem(free, addForce: false, playAnimation: false);
        Assert.True(controller.Panel!.FreeButton.Button.Click());
        first.Host.Step(secondsAfterBreak);
        // Holds at 0.1 seconds too, so the reward is booked at the break and not when the flying
        // item lands.
        Assert.Equal(new[] { "energy_1" }, first.Rewards);
        first.PauseAndQuit();

        var second = Start();
        Assert.Equal(new[] { "energy_1" }, second.Rewards);
        // The broken bubble must be gone from the save as well as from the screen, or a later
        // start could pay it again.
        Assert.Equal(new[] { "gems_1" }, second.Saved);
        Assert.Equal(new[] { "gems_1" }, second.Bubbles.Bubbles.Select(b => b.State!.ItemId));
    }
}
