/*
 * Checks how DailyTaskChain.BuildData draws a chain: when one is due, which day of the cycle it
 * gets, and which items and rewards it asks and pays. The tests call it directly on the fixture's
 * state without loading the scene, so no card or countdown takes part. Draw forces a new chain
 * each time, and the fixture's lowest-choice random source makes the items predictable.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Progression.DailyTasks;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Progression.DailyTasks;

public sealed class DailyTaskChainTests : IDisposable
{
    private readonly DailyTaskFixture _f = new();

    public void Dispose() => _f.Dispose();

    private DailyTaskChain Chain => _f.Controller.Chain;

    private void Draw()
    {
        // An end one second in the past makes the chain due; BuildData then moves Day on by one,
        // from -1 on a fresh state to 0, and from 2 back to 0.
        _f.Daily.EndedAt = _f.Now - 1;
        Assert.True(Chain.BuildData(_f.Now));
    }

    [Fact]
    public void Chains_follow_the_three_day_cycle_with_a_second_item_on_days_one_and_two()
    {
        var seen = new List<(int Day, string[][] Requests)>();
        for (int i = 0; i < 4; i++)
        {
            Draw();
            // Copied into arrays, since the next draw replaces the requests in the shared state.
            seen.Add((_f.Daily.Day, _f.Requests.Select(r => r.ToArray()).ToArray()));
        }

        // Two easy, two medium and one hard item. The second easy pick skips flowers, already
        // asked for, and so lands on tool_1; the second medium pick gives tool_2 likewise.
        string[][] plain = [["flower_1"], ["tool_1"], ["flower_2"], ["bear_2"], ["tool_2"]];
        Assert.Equal(0, seen[0].Day);
        Assert.Equal(plain, seen[0].Requests);
        // The extra easy item is of none of the kinds already asked for early in the chain.
        Assert.Equal(1, seen[1].Day);
        Assert.Equal(["tool_1", "fruit_1"], seen[1].Requests[1]);
        Assert.Equal(2, seen[2].Day);
        Assert.Equal(["flower_2", "fruit_1"], seen[2].Requests[2]);
        Assert.Equal(0, seen[3].Day);
        Assert.Equal(plain, seen[3].Requests);
        Assert.Equal(["energy_1", "energy_1", "energy_2", "energy_2", "gift_lvl_1"], _f.Daily.DailyTask.Select(t => t.RewardId));
        Assert.All(_f.Daily.DailyTask, t => Assert.False(t.IsCompleted));
    }

    [Fact]
    public void A_chain_is_drawn_only_from_village_four_and_only_once_it_is_due()
    {
        _f.Village = 3;
        Assert.False(Chain.BuildData(_f.Now));
        Assert.Empty(_f.Daily.DailyTask);
        Assert.Equal(-1, _f.Daily.Day);

        _f.Village = 4;
        Assert.True(Chain.BuildData(_f.Now));
        Assert.Equal(_f.Now + DailyTaskChain.ChainSeconds, _f.Daily.EndedAt);
        // 100 seconds into the day the chain is not due, so nothing is drawn.
        Assert.False(Chain.BuildData(_f.Now + 100));
    }

    [Fact]
    public void A_filter_that_leaves_nothing_falls_back_to_the_whole_list()
    {
        var milestone = _f.Milestones.Milestones[0];
        milestone.EasyItems = ["flower_1", "flower_2"];
        milestone.MediumItems = ["tool_2"];
        _f.Daily.Day = 0;

        Draw();

        Assert.Equal(1, _f.Daily.Day);
        // Request 1 used up the flowers, and the easy list now has no other kind. Both the second
        // request's own pick and its day 1 extra find nothing left and take flower_1 from the full
        // list.
        Assert.Equal(["flower_1", "flower_1"], _f.Requests[1]);
        Assert.Equal(["tool_2"], _f.Requests[4]);
    }

    public static TheoryData<string, int, string> BrokenContent => new()
    {
        // What is missing, the requests left, the error logged.
        { "easy", 3, "!!ERROR: Daily Task > easyItems doesn't exist" },
        { "medium", 3, "!!ERROR: Daily Task > mediumItems doesn't exist" },
        { "hard", 4, "!!ERROR: Daily Task > hardItems doesn't exist" },
        { "milestone", 0, DailyTaskChain.MilestoneMissing },
    };

    [Theory]
    [MemberData(nameof(BrokenContent))]
    public void Missing_lists_shorten_the_chain_without_throwing(string missing, int requests, string error)
    {
        var milestone = _f.Milestones.Milestones[0];
        switch (missing)
        {
            case "easy": milestone.EasyItems = []; break;
            case "medium": milestone.MediumItems = []; break;
            case "hard": milestone.HardItems = []; break;
            // The state still has area 0 open but its content is gone. Draw still expects
            // BuildData to return true, now with an empty chain, and the locked area 1 is not used
            // instead.
            default: _f.Milestones.Milestones.Remove(milestone); break;
        }
        // Day 1 and 2 chains ask for an extra item at a place the shortened chain may not have.
        for (int day = 0; day < 3; day++)
        {
            Draw();
            Assert.Equal(requests, _f.Daily.DailyTask.Count);
        }
        Assert.Contains(error, _f.Tasks.Data.LogSink.MessagesAt(LogLevel.Error).Concat(_f.Board.LogSink.MessagesAt(LogLevel.Error)));
    }

    [Fact]
    public void The_chain_draws_from_the_highest_open_area()
    {
        _f.State.MilestoneState.Milestones[1].IsUnlocked = true;
        Draw();
        // The base area's list would have started with flower_1, so a fruit in first place shows
        // that area 1 was used.
        Assert.All(_f.Requests, r => Assert.StartsWith("fruit_", r[0]));
    }
}
