/*
 * Checks the rules of the coins event without a game around it: when coins count, how they fill
 * milestones, and when rewards are paid. A gain goes in with AddCoins, is turned into levels by
 * MovePoints and is paid by Collect, or by Timeout once the window has closed. Progress lives in
 * _state and _prefs rather than in the event object, so a second Make over the same fields stands
 * for reopening the game. The tests move _clock by hand to leave the window or reach the next one.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.CoinsEvent;
using Hearthmerge.Game.Offers.Content;
using Hearthmerge.Tests.Engine.Assets;
using Hearthmerge.Tests.Game.Data;
using Xunit;
using Event = Hearthmerge.Game.Offers.CoinsEvent.CoinsEvent;

namespace Hearthmerge.Tests.Game.Offers.CoinsEvent;

public sealed class CoinsEventTests
{
    // Saturday inside the window of Friday 2024-03-08 10:00:01 to Monday 2024-03-11 10:00:01 (UTC).
    private static readonly DateTimeOffset Saturday = new(2024, 3, 9, 12, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// The moment the window closes; tests add one second to be clearly past it.
    /// </summary>
    private static readonly DateTimeOffset WindowEnd = new(2024, 3, 11, 10, 0, 1, TimeSpan.Zero);

    private readonly ManualWallClock _clock = new() { UtcNow = Saturday };
    private readonly MemoryKeyValueStore _store = new();
    private readonly CoinsEventsState _state = new();
    private readonly ListLog _log = new();
    private readonly PrefsHelper _prefs;

    public CoinsEventTests()
    {
        _prefs = new PrefsHelper(_store, _clock);
    }

    /// <summary>
    /// Makes one milestone per number, with two items named after its index, so the paid ids show
    /// which milestones were paid and in what order.
    /// </summary>
    private static CoinsEventData Content(params int[] points) => new()
    {
        Milestones = points.Select((p, i) => new EventMilestone
        {
            PointRequired = p,
            SpriteName = "reward" + i,
            RewardItemIds = [$"item{i}a", $"item{i}b"],
        }).ToList(),
    };

    /// <summary>
    /// Builds an event over the shared state without starting it, so progress left by an earlier
    /// event is kept.
    /// </summary>
    private Event Make(CoinsEventData data) => new(data, _state, new EventManager(_clock), _prefs, _log);

    /// <summary>
    /// Start resets the points and level in the shared state, so calling this again in a test
    /// begins afresh.
    /// </summary>
    private Event Started(params int[] points)
    {
        var e = Make(Content(points));
        e.Start();
        return e;
    }

    [Fact]
    public void A_big_gain_fills_milestones_and_carries_the_rest()
    {
        var e = Started(100, 100, 300);

        Assert.True(e.AddCoins(250));
        // Returns how many milestones this move filled: 250 covers 100 and 100, leaving 50 towards
        // 300.
        Assert.Equal(2, e.MovePoints());

        Assert.Equal(1, _state.CurrentLevel);
        Assert.Equal(50, _state.CurrentPoints);
        Assert.Equal(0, _state.CollectedPoints);
        Assert.True(e.IsRewardWaiting);
        Assert.Equal((100, 100), e.Progress);
        // The counter stands at 1 although two milestones were filled in the one move.
        Assert.Equal(1, _prefs.GetEventMilestoneSessions());
    }

    [Fact]
    public void Gains_add_up_over_several_arrivals()
    {
        var e = Started(100, 100, 300);

        e.AddCoins(60);
        e.MovePoints();
        e.AddCoins(60);
        e.MovePoints();

        // 60 and 60 make 120, which fills the first milestone and leaves 20. Progress still reads
        // 100 of 100 because the reward has not been collected, and a further move with no new
        // coins fills nothing.
        Assert.Equal(0, _state.CurrentLevel);
        Assert.Equal(20, _state.CurrentPoints);
        Assert.Equal((100, 100), e.Progress);
        Assert.Equal(0, e.MovePoints());
    }

    [Fact]
    public void Coins_outside_the_window_count_for_nothing_and_the_start_resets_points()
    {
        var e = Started(100);
        e.AddCoins(40);
        e.MovePoints();

        _clock.UtcNow = WindowEnd.AddSeconds(1);
        // A refused gain must leave the 40 earned points as they were.
        Assert.False(e.AddCoins(500));
        Assert.Equal(40, _state.CurrentPoints);

        _clock.UtcNow = Saturday.AddDays(5); // next Thursday, the coming-soon period
        var comingSoon = Make(Content(100));
        Assert.True(comingSoon.IsInRangeComingSoon);
        Assert.False(comingSoon.AddCoins(500));

        _clock.UtcNow = Saturday.AddDays(7);
        var next = Make(Content(100));
        // Starting in the next weekend's window clears the old 40 points, sets the level to -1,
        // meaning no milestone is full, and stores that window's end, Monday 18 March, in Unix
        // seconds.
        next.Start();
        Assert.Equal(0, _state.CurrentPoints);
        Assert.Equal(-1, _state.CurrentLevel);
        Assert.Equal(new DateTimeOffset(2024, 3, 18, 10, 0, 1, TimeSpan.Zero).ToUnixTimeSeconds(), _state.EndedAt);
    }

    [Fact]
    public void Collecting_pays_waiting_milestones_in_order_and_once()
    {
        var e = Started(100, 100, 300);
        e.AddCoins(250);
        e.MovePoints();

        var paid = e.Collect();

        Assert.Equal([0, 1], paid.Select(p => p.Index));
        Assert.Equal(["item0a", "item0b", "item1a", "item1b"], paid.SelectMany(p => p.ItemIds));
        // The first call marked both milestones as paid, so a second one finds nothing to give.
        Assert.Empty(e.Collect());
        Assert.False(e.IsRewardWaiting);
        Assert.Equal((50, 300), e.Progress);
        // The same event is shown or not by village alone: 6 is enough, 5 is not.
        Assert.True(e.IsShown(6));
        Assert.False(e.IsShown(5));
    }

    [Fact]
    public void The_last_milestone_ignores_further_coins_and_its_collection_completes()
    {
        var e = Started(100, 50);
        // Raised once by hand, so that the check for 1 at the end shows that completing the event
        // leaves this count unchanged.
        _prefs.IncrementOverallEventMilestoneSessions();
        e.AddCoins(400);
        e.MovePoints();

        // The two steps take 150 of the 400 coins and the other 250 are dropped. Having all
        // milestones full is not yet completion, which comes with collecting the last reward.
        Assert.True(e.IsMaxLevel);
        Assert.Equal(0, _state.CollectedPoints);
        Assert.False(e.AddCoins(10));
        Assert.False(_prefs.GetIsCoinsEventCompleted());

        Assert.Equal(2, e.Collect().Count);

        Assert.True(e.IsCompleted);
        Assert.False(e.IsShown(6));
        Assert.True(_prefs.GetIsCoinsEventCompleted());
        Assert.Equal(1, _prefs.GetEventOverallMilestoneSessions());
        Assert.Empty(e.Collect());
    }

    [Fact]
    public void Timeout_during_play_pays_what_is_full_once_and_finishes()
    {
        var e = Started(100, 100);
        e.AddCoins(150);
        e.MovePoints();
        _clock.UtcNow = WindowEnd.AddSeconds(1);

        Assert.True(e.IsEnded);
        // 150 coins filled milestone 0 and left 50 of 100 in milestone 1. Timeout therefore pays
        // index 0, and the half-filled one ends as Failed.
        var paid = e.Timeout();

        Assert.Equal([0], paid.Select(p => p.Index));
        Assert.True(_state.IsFinished);
        Assert.False(_state.IsStarted);
        Assert.False(_prefs.GetIsCoinsEventStarted());
        Assert.Contains(_log.Lines, l => l.Message == "##CE EventTimeout");
        // Calling it again must not pay a second time.
        Assert.Empty(e.Timeout());
        Assert.Equal(MilestoneStatus.Completed, e.StatusOf(0));
        Assert.Equal(MilestoneStatus.Failed, e.StatusOf(1));
    }

    [Fact]
    public void An_event_that_ended_while_closed_is_found_at_the_next_start()
    {
        var e = Started(100, 100);
        e.AddCoins(120);
        e.MovePoints();
        _prefs.IncrementOverallEventMilestoneSessions();

        _clock.UtcNow = Saturday.AddDays(3); // the Tuesday after
        var reopened = Make(Content(100, 100));

        // The saved state still says started although its window is over, which is how the new
        // object can tell. Timeout then pays the full milestone and clears the condition.
        Assert.True(reopened.EndedWhileClosed);
        Assert.Equal([0], reopened.Timeout().Select(p => p.Index));
        Assert.False(reopened.EndedWhileClosed);
        Assert.Equal(1, _prefs.GetEventOverallMilestoneSessions());
        // The leftover from 120 coins stays in the state after the timeout; it is Start that
        // resets it.
        Assert.Equal(20, _state.CurrentPoints);
        Assert.False(reopened.IsInRange);
    }

    [Fact]
    public void Markers_while_running()
    {
        var e = Started(10, 10, 10, 10);
        e.AddCoins(25);
        e.MovePoints();
        e.Collect();
        e.AddCoins(10);
        e.MovePoints();

        // 25 coins fill 0 and 1, which are collected, and 5 remain; 10 more fill 2 and leave 5 in
        // 3. Unlocked thus covers both a full milestone awaiting payment and the one being filled.
        Assert.Equal(
            [MilestoneStatus.Completed, MilestoneStatus.Completed, MilestoneStatus.Unlocked, MilestoneStatus.Unlocked],
            Enumerable.Range(0, 4).Select(e.StatusOf));
        // With no coins yet, milestone 0 is being filled, so milestone 1 is still locked.
        Assert.Equal(MilestoneStatus.Locked, Started(10, 10, 10).StatusOf(1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(-5)]
    public void Content_with_a_milestone_needing_no_points_is_refused(int bad)
    {
        var e = Started(100, bad, 100);

        // One bad entry empties the whole list rather than being skipped. The message gives its
        // index counted from zero, and an event without milestones counts as completed, which
        // keeps it hidden even in village 6.
        Assert.Empty(e.Milestones);
        Assert.Contains(_log.Lines, l => l.Level == LogLevel.Error && l.Message.Contains("CoinsEvent.json refused") && l.Message.Contains("milestone 1"));
        Assert.False(e.AddCoins(50));
        Assert.True(e.IsCompleted);
        Assert.False(e.IsShown(6));
    }

    [Fact]
    public void Content_changed_under_a_running_event_stops_collecting_at_its_end()
    {
        var e = Started(10, 10, 10);
        e.AddCoins(30);
        e.MovePoints();

        var shorter = Make(Content(10));

        // The state says three milestones are full but the new content has one, so paying must
        // stop at the end of the list and record index 0, not 2.
        Assert.Equal([0], shorter.Collect().Select(p => p.Index));
        Assert.Equal(0, _state.CollectedLevel);
    }

    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    [InlineData(9, true)]
    public void Unlocks_at_village_six(int village, bool unlocked)
    {
        Assert.Equal(unlocked, Event.IsUnlockedIn(village));
    }
}
