/*
 * Checks the daily task card inside the running task row: what it shows, how it tints the board,
 * and how its trades share one completion flag with the village cards. Each test arranges its
 * state on a DailyTaskFixture, calls Start to load the scene, then drives it with card presses,
 * BoardChanged and Advance. State that shapes the first chain must be set before Start, which
 * draws it once the village is high enough. The fixture's random source returns the lowest choice,
 * so the expected items are fixed.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Progression.Tasks;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Progression.Tasks;
using TaskStatus = Hearthmerge.Game.Progression.Tasks.TaskStatus;

namespace Hearthmerge.Tests.Game.Progression.DailyTasks;

public sealed class DailyTaskCardTests : IDisposable
{
    private readonly DailyTaskFixture _f = new();

    /// <summary>
    /// The fixture raises the loading scene, which clears the static IsTaskOnCompletionState, so a
    /// trade left in flight by one test can't block the next.
    /// </summary>
    public void Dispose() => _f.Dispose();

    [Fact]
    public void Each_request_pays_its_reward_and_the_finished_chain_waits_behind_the_timer_panel()
    {
        _f.Tasks.WithTasks(4, TaskFixture.Task("t1", "egg"));
        _f.Start();
        var row = _f.Tasks.Panel.Row;
        Assert.Same(_f.View, row.Children[0]);
        Assert.Equal(["flower_1"], _f.View.RequiredItemsId);
        Assert.Equal("0/5", _f.View.ProgressText);
        Assert.True(_f.View.SmallRewardIcon.ActiveSelf);
        // The big icon shows the prize at the chain's end, the small one the reward of the request
        // now asked.
        Assert.Equal("gift_lvl_1", _f.View.RewardIcon.Sprite?.Name);
        Assert.Equal("energy_1", _f.View.SmallRewardIcon.Sprite?.Name);

        string[] expectedRewards = ["energy_1", "energy_1", "energy_2", "energy_2", "gift_lvl_1"];
        for (int i = 0; i < 5; i++)
        {
            _f.HandInActive();
            Assert.Equal(expectedRewards.Take(i + 1), _f.Rewards);
            // After the fifth hand-in no request is active and reading Active would throw, so the
            // card is compared after the first four only.
            if (i < 4)
            {
                Assert.Equal($"{i + 1}/5", _f.View.ProgressText);
                Assert.Equal(_f.Active.RequiredItems, _f.View.RequiredItemsId);
                // The last request's own reward is the chain's prize, shown at the bar's end only.
                Assert.Equal(i < 3, _f.View.SmallRewardIcon.ActiveSelf);
            }
        }

        Assert.False(_f.View.ActiveSelf);
        Assert.True(_f.View.TimerPanel.ActiveSelf);
        Assert.Same(_f.View.TimerPanel, row.Children[^1]);
        // The end is a day after the draw, however fast the chain was finished, so one hour on
        // leaves 23.
        _f.Advance(TimeSpan.FromHours(1));
        Assert.Equal("23h 00m", _f.View.TimerPanelText.Text);

        // A village order reorders the row; the timer panel stays at its end.
        _f.Tasks.Put(8, "egg");
        _f.Tasks.BoardChanged();
        _f.Tasks.BoardChanged();
        Assert.Same(_f.View.TimerPanel, row.Children[^1]);

        // 1 h + 23 h + 1 s is one second past the end; at the end's exact second the old chain
        // still stands.
        _f.Advance(TimeSpan.FromHours(23) + TimeSpan.FromSeconds(1));
        Assert.False(_f.View.TimerPanel.ActiveSelf);
        Assert.True(_f.View.ActiveSelf);
        Assert.Equal("0/5", _f.View.ProgressText);
        Assert.Equal(1, _f.Daily.Day);
    }

    [Fact]
    public void The_card_and_its_items_are_tinted_from_the_board_like_the_other_cards()
    {
        // A day-1 chain: the second request asks for two items.
        _f.Daily.Day = 0;
        // Day 0 with an end one second after the Unix epoch reads as a chain long over, so Start
        // draws the next one, day 1.
        _f.Daily.EndedAt = 1;
        _f.Tasks.WithTasks(4, TaskFixture.Task("t1", "egg"));
        _f.Start();
        _f.HandInActive();
        Assert.Equal(["tool_1", "fruit_1"], _f.View.RequiredItemsId);
        var clear = Color.Transparent;

        _f.Tasks.Put(4, "tool_1");
        _f.Tasks.Put(8, "egg");
        _f.Tasks.BoardChanged();
        Assert.Equal(TaskStatus.SemiCompleted, _f.View.Status);
        // The backgrounds follow the order of the required items: tool_1 is on the board and goes
        // dark green, fruit_1 is missing and stays clear.
        Assert.Equal(new[] { GlobalConstants.Colors.DarkGreen, clear }, _f.View.BgImages.Select(b => b.Color));
        Assert.Equal(GlobalConstants.Colors.DarkGreen, _f.Board.View(4).Bg.Color);
        Assert.False(_f.View.CompleteButton.ActiveSelf);
        Assert.Equal(GlobalConstants.Colors.LightGreen, _f.Board.View(8).Bg.Color);
        // Half a request is no request: the press takes nothing.
        Assert.False(_f.Controller.CompleteTask(_f.Active));
        Assert.Equal("tool_1", _f.State.BoardState[4].ItemId);

        int pulses = _f.View.PulseCount;
        _f.Tasks.Put(5, "fruit_1");
        _f.Tasks.BoardChanged();
        Assert.Equal(TaskStatus.Completed, _f.View.Status);
        Assert.All(_f.View.BgImages, b => Assert.Equal(GlobalConstants.Colors.LightGreen, b.Color));
        Assert.Equal(GlobalConstants.Colors.LightGreen, _f.Board.View(4).Bg.Color);
        Assert.True(_f.View.CompleteButton.ActiveSelf);
        // Checking an unchanged board must not pulse again: the count rises once, on the step into
        // Completed.
        _f.Tasks.BoardChanged();
        Assert.Equal(pulses + 1, _f.View.PulseCount);

        // Once the chain is done the hidden card asks for nothing, and its last items lose their tint.
        for (int i = 0; i < 4; i++) _f.HandInActive();
        _f.Tasks.Put(4, "tool_2");
        _f.Tasks.BoardChanged();
        Assert.False(_f.View.ActiveSelf);
        Assert.Equal(clear, _f.Board.View(4).Bg.Color);
    }

    [Fact]
    public void A_save_during_the_flight_holds_the_whole_trade_and_a_scene_cut_short_frees_everything()
    {
        _f.Start();
        _f.PutActiveItems();
        _f.View.CompleteButton.Click();
        Assert.True(GlobalProperties.IsTaskOnCompletionState);
        Assert.Equal(1, _f.Tasks.Flights.Pending);

        // Taken while the flight is still pending: the press itself has already emptied the cell,
        // marked the request done and paid the reward.
        var save = SaveCopy.From("local", _f.Tasks.Data.UserData.CurrentSave());
        Assert.Equal("empty", save.GameBoardState[0].ItemId);
        Assert.True(save.TaskState.DailyTaskState.DailyTask[0].IsCompleted);
        Assert.Equal(["energy_1"], save.PlayerResources.Rewards);

        GlobalProperties.RaiseSceneLoaded(SceneLoader.LoadingScene);
        Assert.False(GlobalProperties.IsTaskOnCompletionState);
        Assert.False(_f.Board.View(0).Item.IsBusy);
        // A landing after the scene went changes nothing, and its countdown has stopped with it.
        string chain = _f.Saved(SaveKeys.TaskState);
        _f.Tasks.Flights.LandAll();
        _f.Advance(TimeSpan.FromDays(2));
        Assert.Equal(["energy_1"], _f.Rewards);
        Assert.Equal(chain, _f.Saved(SaveKeys.TaskState));
        // RestartFrom adds its delay to this clock, so the two days are taken back; otherwise the
        // restart would fall past the chain's end and draw a new one.
        _f.Clock.UtcNow -= TimeSpan.FromDays(2);

        using var next = DailyTaskFixture.RestartFrom(_f, TimeSpan.FromSeconds(5));
        next.Start();
        Assert.Equal("1/5", next.View.ProgressText);
        Assert.Equal(["tool_1"], next.View.RequiredItemsId);
        Assert.Equal(["energy_1"], next.Rewards);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void One_completion_at_a_time_across_village_and_daily_cards(bool dailyFirst)
    {
        _f.Tasks.WithTasks(4, TaskFixture.Task("t1", "egg"));
        _f.Start();
        _f.Tasks.Put(8, "egg");
        // Raises BoardChanged as well, so the egg put just before is seen in the same check and
        // both cards are ready.
        _f.PutActiveItems();
        var village = _f.Tasks.CardOf("t1");
        Assert.True(village.CompleteButton.ActiveSelf);

        if (dailyFirst)
        {
            // The accepted press holds the completion flag until its flight lands, so the village
            // click that follows takes no egg and completes no task.
            Assert.True(_f.Controller.CompleteTask(_f.Active));
            village.CompleteButton.Click();
            Assert.Equal("egg", _f.State.BoardState[8].ItemId);
            Assert.Equal(0, _f.Tasks.Data.State.TaskState.CompletedTaskCount);
        }
        else
        {
            village.CompleteButton.Click();
            Assert.False(_f.Controller.CompleteTask(_f.Active));
            Assert.Equal("flower_1", _f.State.BoardState[0].ItemId);
            Assert.Empty(_f.Rewards);
        }
        _f.Tasks.Flights.LandAll();
        _f.Board.Host.Step(1f);
        Assert.False(GlobalProperties.IsTaskOnCompletionState);
    }

    [Fact]
    public void Below_village_four_nothing_shows_and_the_chain_comes_within_a_second_of_reaching_it()
    {
        _f.Village = 3;
        _f.Start();
        Assert.False(_f.View.ActiveSelf);
        Assert.False(_f.View.TimerPanel.ActiveSelf);
        Assert.Empty(_f.Daily.DailyTask);

        _f.State.ThemeState.Village.Value = 4;
        // The wall clock stays put; only the host steps 1.05 s, enough for the one-second routine
        // to notice the new village.
        _f.Advance(TimeSpan.Zero);
        Assert.True(_f.View.ActiveSelf);
        Assert.Equal(5, _f.Daily.DailyTask.Count);
        Assert.Equal(0, _f.Daily.Day);
    }

    [Fact]
    public void An_area_opened_mid_chain_changes_the_next_chain_not_this_one()
    {
        _f.Start();
        // Copied to text now, because Requests reads the live chain.
        var before = _f.Requests.Select(r => string.Join(",", r)).ToList();
        _f.State.MilestoneState.Milestones[1].IsUnlocked = true;
        GlobalProperties.RaiseMilestoneStateChanged(_f.State.MilestoneState.Milestones[1]);
        Assert.Equal(before, _f.Requests.Select(r => string.Join(",", r)));

        _f.Advance(TimeSpan.FromDays(1) + TimeSpan.FromSeconds(1));
        // Area 1 lists only fruit, so this also covers the extra item of day 1: excluding kinds
        // already asked leaves nothing, and the pick falls back to the whole list.
        Assert.All(_f.Requests, r => Assert.All(r, id => Assert.StartsWith("fruit_", id)));
    }
}
