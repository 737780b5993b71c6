/*
 * Plays the event in a whole game, from its start in a village through coins and payouts to its
 * timeout. Two kinds of time are moved separately: _clock decides where the game stands in the
 * event's window, while Seconds steps frames for ticking and animation. Start has to come first,
 * because the controller, state and view properties resolve from the game it builds. Coins enter
 * through GlobalProperties.RaiseTokensCollected, and the outcome is read from the saved state as
 * well as from the popup, card and badge.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.CoinsEvent;
using Hearthmerge.Platform.Backend;
using Hearthmerge.Tests.Game.Core;
using ManualWallClock = Hearthmerge.Tests.Game.Data.ManualWallClock;
using Hearthmerge.Tests.Game.Hosting;
using Hearthmerge.Tests.Game.Startup;
using Xunit;

namespace Hearthmerge.Tests.Game.Offers.CoinsEvent;

/// <summary>The coins event in the running game on a hand-set wall clock.</summary>
public sealed class CoinsEventGameTests : IDisposable
{
    /// <summary>
    /// Holds the two item ids that the milestones below give as rewards.
    /// </summary>
    private const string Items =
        "{\"Catalog\":[{\"ItemId\":\"bear_1\",\"ItemClass\":\"Collectable\"},{\"ItemId\":\"chest_2\",\"ItemClass\":\"Collectable\"}],\"DropTables\":[]}";
    /// <summary>
    /// The steps are 100, 100 and 300 points, so a gain of 250 fills two and leaves 50 towards the
    /// third.
    /// </summary>
    private const string Milestones =
        "{\"milestones\":[{\"pointRequired\":100,\"spriteName\":\"a\",\"rewardItemIds\":[\"bear_1\"]},"
        + "{\"pointRequired\":100,\"spriteName\":\"b\",\"rewardItemIds\":[\"chest_2\",\"bear_1\"]},"
        + "{\"pointRequired\":300,\"spriteName\":\"c\",\"rewardItemIds\":[\"chest_2\"]}]}";

    private readonly GameFolders _folders = new();
    /// <summary>
    /// Filled in order of creation and released backwards, so the game host goes before the store
    /// it was built on; the folder with the database file goes last.
    /// </summary>
    private readonly List<IDisposable> _owned = new();
    /// <summary>
    /// A Saturday noon inside the event's weekend window, which closes on Monday 11 March at
    /// 10:00:01 UTC.
    /// </summary>
    private readonly ManualWallClock _clock = new() { UtcNow = new DateTimeOffset(2024, 3, 9, 12, 0, 0, TimeSpan.Zero) };
    private GameTestHost? _run;
    private EngineHost? _host;
    private GameBootstrap? _game;

    public CoinsEventGameTests()
    {
        _folders.WriteContent(InitialDataInstaller.ItemsCatalogFile, Items);
        _folders.WriteContent(CoinsEventInstaller.FileName, Milestones);
    }

    public void Dispose()
    {
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _folders.Dispose();
    }

    /// <summary>
    /// Builds the store, then the host over it, and sets the village on the finished game. The
    /// store is a database file in the test's own folder, so saved progress is not shared between
    /// tests.
    /// </summary>
    private void Start(int village)
    {
        _run?.Dispose();
        var store = new SqliteKeyValueStore(Path.Combine(_folders.Root, "prefs.db"), new Log(LogLevel.Debug, new MemoryLogSink()));
        _owned.Add(store);
        // The player's lessons as a new player has them; these tables hold no story.
        _run = new GameTestHost(GameTestSetup.NewPlayerOnTestTables(_folders, store, _clock));
        _owned.Add(_run);
        _host = _run.Host;
        _game = _run.Game;
        _game.Project.Resolve<GameState>().ThemeState.Village.Value = village;
        GlobalProperties.IsOnGameBoard.Value = true;
    }

    /// <summary>
    /// Resolved from the current scene's container, unlike the state and views below, which come
    /// from the project's. These properties look their object up on each access, so they need a
    /// started game.
    /// </summary>
    private CoinsEventController Controller => _game!.Scenes.Current!.Container.Resolve<CoinsEventController>();
    private CoinsEventsState State => _game!.Project.Resolve<GameState>().EventsState.CoinsEventState;
    private CoinsEventPopupView Popup => _game!.Project.Resolve<PopupViewModel>().Get<CoinsEventPopupView>();
    private CoinsEventView Card => _game!.Project.Resolve<ViewModel>().Get<CoinsEventView>();
    private CoinsEventBadge Badge => _game!.Project.Resolve<ViewModel>().Get<CoinsEventBadge>();

    /// <summary>
    /// Turns seconds into frames at 60 a second, with two spare for rounding: 3 seconds give 182
    /// frames. It does not set the wall clock.
    /// </summary>
    private void Seconds(float s) => _host!.RunFrames((int)(s * 60) + 2);

    [Fact]
    public void In_village_six_the_event_starts_counts_coins_and_pays_milestones_in_order()
    {
        Start(6);
        Seconds(3);

        Assert.True(State.IsStarted);
        Assert.True(Badge.ActiveSelf);
        // Another popup may be ahead in the queue, so waiting there under the event's order number
        // counts as well as being open.
        Assert.True(Popup.ActiveSelf || AsyncProcessor.I!.PopUpQueue.Any(p => p.OrderNum == CoinsEventController.EventPopupOrder));
        Assert.Equal("0/100", Popup.ProgressText);

        GlobalProperties.RaiseTokensCollected(250);
        Seconds(1);
        // Levels are indexes of milestones: 1 means the second is full. The text stays at 100/100
        // while a reward waits, although 50 points already count towards the next step.
        Assert.Equal(1, State.CurrentLevel);
        Assert.Equal(50, State.CurrentPoints);
        Assert.True(Badge.IndicatorShown);
        Assert.Equal("100/100", Popup.ProgressText);

        Controller.CollectRewards(false);
        Assert.Equal(1, State.CollectedLevel);
        Assert.False(Badge.IndicatorShown);
        Assert.Equal("50/300", Popup.ProgressText);
        Assert.Equal([MilestoneStatus.Completed, MilestoneStatus.Completed, MilestoneStatus.Unlocked], Popup.Markers);
    }

    [Fact]
    public void Below_village_six_nothing_runs_until_the_village_changes()
    {
        Start(5);
        Seconds(3);
        Assert.False(State.IsStarted);

        _game!.Project.Resolve<GameState>().ThemeState.Village.Value = 6;
        // The start follows the village change with a delay: not yet after about 5 seconds of
        // frames, but done after about 7.
        Seconds(5);
        Assert.False(State.IsStarted);
        Seconds(2);
        Assert.True(State.IsStarted);
    }

    [Fact]
    public void The_end_during_play_pays_what_is_full_and_shows_the_timeout_view()
    {
        Start(6);
        Seconds(3);
        GlobalProperties.RaiseTokensCollected(120);
        Seconds(1);

        // One second past the end of the window; the frames after it let the running game notice.
        _clock.UtcNow = new DateTimeOffset(2024, 3, 11, 10, 0, 2, TimeSpan.Zero);
        Seconds(2);

        Assert.True(State.IsFinished);
        // Of the 120 coins, 100 filled the first milestone. Index 0 here means that this one was
        // paid, not that nothing was.
        Assert.Equal(0, State.CollectedLevel);
        Assert.Equal(CoinsEventPopupFace.Timeout, Popup.Face);
        Assert.False(Badge.ActiveSelf);
        Assert.False(Controller.IsTicking);
    }

    [Fact]
    public void The_order_row_card_follows_the_points_punches_back_to_rest_and_collects_from_its_button()
    {
        Start(6);
        Seconds(3);
        var row = _game!.Project.Resolve<ViewModel>().Get<Hearthmerge.Game.Progression.Tasks.TaskPanelView>().Row;
        Assert.Same(row, Card.Parent);
        Assert.Equal(0, Card.SiblingIndex);
        Assert.True(Card.ActiveSelf);
        Assert.Equal("0/100", Card.ProgressText);
        Assert.False(Card.CompleteButton.ActiveSelf);
        Assert.NotEqual("", Card.TimerText);
        // Taken before any coins arrive, so the later comparison shows that the punch leaves no
        // lasting change in size.
        var resting = Card.Scale;

        GlobalProperties.RaiseTokensCollected(250);
        // 12 frames are 0.2 seconds, early enough to catch the card while it is still enlarged.
        _host!.RunFrames(12);
        Assert.True(Card.Scale.X > resting.X);
        Seconds(1);
        Assert.Equal(resting, Card.Scale);
        Assert.Equal(1f, Card.CoinsIcon.Scale.X, 3);
        Assert.Equal("100/100", Card.ProgressText);
        Assert.True(Card.CompleteButton.ActiveSelf);

        Assert.True(Card.CompleteButton.Click());
        // One press pays both waiting milestones, 0 and 1, and the text then moves on to the 50
        // points carried over.
        Assert.Equal(1, State.CollectedLevel);
        Assert.Equal("50/300", Card.ProgressText);
        Assert.False(Card.CompleteButton.ActiveSelf);

        // The last milestone paid: nothing is left to earn, so the card goes.
        GlobalProperties.RaiseTokensCollected(300);
        Seconds(1);
        // The 50 carried points and 300 new ones cover the last step of 300. This press is on the
        // button that opens the event, and it too must lead to the reward being collected.
        Assert.True(Card.OpenEventButton.Click());
        Assert.Equal(2, State.CollectedLevel);
        Assert.False(Card.ActiveSelf);
        Assert.Equal(CoinsEventPopupFace.Completed, Popup.Face);
    }
}
