using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Progression.DailyTasks;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Progression.DailyTasks;

/// <summary>The chain's day and its end on a clock the tests step, in a zone east and a zone with summer time west of UTC.</summary>
public sealed class DailyTaskClockTests
{
    private const int Day = DailyTaskChain.ChainSeconds;

    [Theory]
    [InlineData("plus9")]
    [InlineData("minus5")]
    public void A_chain_ends_a_day_after_it_was_drawn_and_local_midnight_changes_nothing(string zone)
    {
        using var f = new DailyTaskFixture(DailyTaskFixture.Zone(zone));
        f.SetLocal(new DateTime(2024, 6, 10, 23, 30, 0));
        f.Start();
        int drawnAt = f.Now;
        var first = f.Requests.Select(r => r.ToArray()).ToArray();
        Assert.Equal((0, drawnAt + Day), (f.Daily.Day, f.Daily.EndedAt));
        Assert.Equal("23h 59m", f.View.TimerText.Text);

        f.SetLocal(new DateTime(2024, 6, 11, 0, 0, 30));
        f.Advance(TimeSpan.Zero);
        Assert.Equal((0, drawnAt + Day), (f.Daily.Day, f.Daily.EndedAt));
        Assert.Equal(first, f.Requests.Select(r => r.ToArray()).ToArray());
        Assert.Equal("23h 29m", f.View.TimerText.Text);

        // The last second of the chain still belongs to it.
        f.Clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(drawnAt + Day);
        f.Advance(TimeSpan.Zero);
        Assert.Equal(0, f.Daily.Day);
        Assert.Equal("", f.View.TimerText.Text);

        f.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal((1, drawnAt + 2 * Day), (f.Daily.Day, f.Daily.EndedAt));
        Assert.Equal(new DateTime(2024, 6, 12, 23, 30, 0), f.Local(f.Daily.EndedAt));
        Assert.Equal("23h 59m", f.View.TimerText.Text);
        Assert.True(f.View.ActiveSelf);
    }

    public static TheoryData<string, double, int, int, bool> Restarts => new()
    {
        // Zone, hours until the next start, the day then, whole days the end moved, same requests.
        { "plus9", 2, 0, 0, true },
        { "minus5", 2, 0, 0, true },
        { "plus9", 24.5, 1, 1, false },
        { "minus5", 24.5, 1, 1, false },
        // A week ahead: one new chain, its end the first same time of day after now.
        { "plus9", 7 * 24 + 1, 1, 7, false },
        { "minus5", 7 * 24 + 1, 1, 7, false },
    };

    [Theory]
    [MemberData(nameof(Restarts))]
    public void A_later_start_keeps_the_chain_until_its_end_then_draws_one_new_chain(string zone, double hours, int day, int daysMoved, bool same)
    {
        using var first = new DailyTaskFixture(DailyTaskFixture.Zone(zone));
        first.SetLocal(new DateTime(2024, 3, 5, 10, 0, 0));
        first.Start();
        first.HandInActive();
        int endedAt = first.Daily.EndedAt;
        string saved = first.Saved(SaveKeys.TaskState);
        int rewards = first.Rewards.Count;

        using var next = DailyTaskFixture.RestartFrom(first, TimeSpan.FromHours(hours));
        next.Start();

        Assert.Equal(day, next.Daily.Day);
        Assert.Equal(endedAt + daysMoved * Day, next.Daily.EndedAt);
        Assert.True(next.Daily.EndedAt > next.Now && next.Daily.EndedAt - next.Now <= Day);
        if (same)
        {
            Assert.Equal(saved, next.Saved(SaveKeys.TaskState));
            Assert.Equal("1/5", next.View.ProgressText);
        }
        else
        {
            Assert.All(next.Daily.DailyTask, t => Assert.False(t.IsCompleted));
            Assert.Equal("0/5", next.View.ProgressText);
        }
        // An unfinished chain that ended pays nothing for what it still asked.
        Assert.Equal(rewards, next.Rewards.Count);
        Assert.True(next.View.ActiveSelf);
    }

    [Theory]
    [InlineData("plus9")]
    [InlineData("minus5")]
    public void A_clock_set_back_keeps_the_chain_and_never_counts_down_more_than_a_day(string zone)
    {
        using var f = new DailyTaskFixture(DailyTaskFixture.Zone(zone));
        f.SetLocal(new DateTime(2024, 11, 2, 18, 0, 0));
        f.Start();
        f.HandInActive();
        var requests = f.Requests.Select(r => r.ToArray()).ToArray();

        f.Clock.UtcNow -= TimeSpan.FromDays(3);
        f.Advance(TimeSpan.Zero);
        Assert.Equal(requests, f.Requests.Select(r => r.ToArray()).ToArray());
        Assert.Equal((0, f.Now + Day), (f.Daily.Day, f.Daily.EndedAt));
        Assert.Equal("23h 59m", f.View.TimerText.Text);
        Assert.Equal("1/5", f.View.ProgressText);

        // From there it runs its day out like any chain.
        f.Advance(TimeSpan.FromSeconds(Day - 1));
        Assert.Equal(0, f.Daily.Day);
        f.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(1, f.Daily.Day);
        Assert.Equal("0/5", f.View.ProgressText);
    }

    [Theory]
    [InlineData("plus9", 0)]
    [InlineData("minus5", 0)]
    [InlineData("plus9", 1)]
    [InlineData("minus5", 1)]
    public void A_request_handed_in_at_the_rollover_pays_once(string zone, int secondsPastEnd)
    {
        using var f = new DailyTaskFixture(DailyTaskFixture.Zone(zone));
        f.SetLocal(new DateTime(2024, 3, 9, 23, 59, 0));
        f.Start();
        int end = f.Daily.EndedAt;
        f.PutActiveItems();

        // Pressed at the end's second (or the one after, before the countdown has looked); the next tick comes
        // while the items are still flying into the card.
        f.Clock.UtcNow = DateTimeOffset.FromUnixTimeSeconds(end + secondsPastEnd);
        f.View.CompleteButton.Click();
        Assert.Equal(["energy_1"], f.Rewards);
        f.Advance(TimeSpan.FromSeconds(1));
        f.Tasks.Flights.LandAll();
        f.Board.Host.Step(0.5f);
        f.Advance(TimeSpan.FromSeconds(1));

        Assert.Equal(["energy_1"], f.Rewards);
        Assert.Equal(1, f.Daily.Day);
        Assert.All(f.Daily.DailyTask, t => Assert.False(t.IsCompleted));
        Assert.Equal("0/5", f.View.ProgressText);
        Assert.Equal(end + Day, f.Daily.EndedAt);
        Assert.Equal(f.Requests[0], f.View.RequiredItemsId);

        // The next start sees the same: one reward, a fresh chain.
        using var next = DailyTaskFixture.RestartFrom(f, TimeSpan.FromMinutes(1));
        next.Start();
        Assert.Equal(["energy_1"], next.Rewards);
        Assert.Equal(f.Saved(SaveKeys.TaskState), next.Saved(SaveKeys.TaskState));
    }
}
