/*
 * Drives a `VillageCompletion` directly, without the popups that call it in the game. The usual
 * order is `Begin`, which takes the save hold, then `PayRewards`, `ReportAndResetCounters`,
 * `MoveToNextVillage` and `Finish`, which lets the hold go. `Land` is the shortcut for a player
 * who leaves in between. Theme, state, preferences, analytics and save gate come from one shared
 * fixture, so each test can read the effects there.
 */
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Tests.Game.Core;
using static Hearthmerge.Tests.Game.Progression.ProgressionFixture;

namespace Hearthmerge.Tests.Game.Progression;

/// <summary>The completion's rules without its screens: the report, the counters, the save hold.</summary>
public sealed class VillageCompletionTests : IDisposable
{
    private readonly SchedulerFixture _scheduler = new();
    private readonly ProgressionFixture _f = new();
    private readonly VillageCompletion _completion;

    public VillageCompletionTests()
    {
        var villages = new VillageData();
        // Each village has a building with a single step, and its rewards grow with its number.
        for (int v = 1; v <= 3; v++)
        {
            villages.Villages.Add(new Village { VillageID = v, BackgroundName = "bg", EnergyAmount = 10 * v, GemsAmount = v, RewardedItemID = "chest" });
            _f.WithVillage(v, Entity(1, 1, 5));
        }
        var theme = new ThemeController(_f.Data.State, villages, new ViewModel(), _scheduler.Signals, _f.Data.Player,
            new ItemsCatalog(), _f.Data.Prefs, _f.Data.Analytics, _f.Upgrades, _scheduler.Processor, _f.Sprites, _f.Data.Log);
        _completion = new VillageCompletion(theme, _f.Data.State, _f.Data.Player, _f.Data.Prefs, _f.Data.Analytics,
            _f.Data.SaveManager, _scheduler.Signals, _f.Upgrades, _f.Data.Log, new Hearthmerge.Game.Tutorial.Story.StoryCatalog(Stories, _f.Data.Log));
        // Village 2 has both a village after it and a story of its own. The number is set before
        // `Load`, so that its buildings are the ones loaded.
        _f.Village = 2;
        _f.Upgrades.Load(false);
    }

    public void Dispose()
    {
        _f.Dispose();
        _scheduler.Dispose();
    }

    // The story after village 2; none after village 1.
    private static Hearthmerge.Game.Tutorial.Story.StoryTable Stories =>
        Tutorial.StoryStage.Table(Tutorial.StoryStage.Story(), null, Tutorial.StoryStage.Story());

    [Fact]
    public void Moving_on_makes_the_finished_villages_story_due_in_the_same_save_and_its_listeners_hear_it_once_the_list_closes()
    {
        var story = _f.Data.State.ThemeState.StoryTelling;
        // Sets the starting value before the listener is added, so what is heard later comes from
        // the completion.
        story.SilentChange(false);
        var heard = new List<bool>();
        story.AddListener(heard.Add);
        Assert.True(_completion.Begin());
        Assert.True(_completion.PayRewards());

        Assert.True(_completion.MoveToNextVillage());
        // The value is already true while no listener has been told, so a save made now holds the
        // story but nothing starts over the open list. `Finish` is what tells the listeners.
        Assert.True(story.Value);
        Assert.Empty(heard);
        _completion.Finish();

        Assert.Equal([true], heard);
        Assert.False(_completion.HoldsSave);
    }

    [Fact]
    public void The_report_names_the_finished_village_and_its_counters_start_again_before_the_move()
    {
        var prefs = _f.Data.Prefs;
        // Three different amounts, so a counter reported under another one's key would show.
        prefs.IncreaseNumberOfGemsSpendOnVillage(4);
        prefs.IncreaseNumberOfEnergyEarnedOnVillage(9);
        prefs.IncrementCoinsStolenOnVillage(3);
        Assert.True(_completion.Begin());

        _completion.ReportAndResetCounters();
        // The second call must add nothing: one report and one completion event are expected
        // below, still with the amounts from before the reset.
        _completion.ReportAndResetCounters();
        Assert.True(_completion.MoveToNextVillage());

        var names = _f.Data.Analytics.Names.ToList();
        Assert.Equal(1, names.Count(n => n == "complete_village_2"));
        var report = Assert.Single(_f.Data.Analytics.Events, e => e.Name == VillageCompletion.LevelEndEvent);
        Assert.Equal(18, report.Parameters.Count);
        Assert.Equal(("village", (object)2), (report.Parameters[0].Key, report.Parameters[0].Value));
        Assert.Equal(4, report.Parameters.Single(p => p.Key == "gems_spend").Value);
        Assert.Equal(9, report.Parameters.Single(p => p.Key == "energy_earned").Value);
        Assert.Equal(3, report.Parameters.Single(p => p.Key == "coins_stolen_from_villages").Value);
        // The end of village 2 has to be reported before the start of village 3.
        Assert.True(names.IndexOf(VillageCompletion.LevelEndEvent) < names.IndexOf(ThemeController.LevelStartEvent));
        Assert.Equal((0, 0, 0), (prefs.GetNumberOfGemsSpendOnVillage(), prefs.GetNumberOfEnergyEarnedOnVillage(), prefs.GetCoinsStolenOnVillage()));
        Assert.Equal(3, _f.Village);
    }

    [Fact]
    public void A_second_start_while_one_runs_is_refused_and_the_hold_is_released_once_by_its_owner()
    {
        var gate = _f.Data.Gate;
        // A hold by another owner stands beside the completion's own, to show that ending the
        // completion leaves it alone.
        gate.Hold(SaveHoldOwners.TaskCompletion);
        Assert.True(_completion.Begin());
        Assert.False(_completion.Begin());
        // The refused `Begin` has not added to the hold. With a count of 2, a single release would
        // leave saving blocked.
        Assert.Equal(1, gate.Holds[SaveHoldOwners.VillageCompletion]);

        Assert.True(_completion.PayRewards());
        Assert.False(_completion.PayRewards());
        _completion.Finish();
        _completion.Finish();
        // Repeated endings are harmless, and so is abandoning a completion that is already over.
        _completion.Abandon();

        Assert.False(gate.IsHeldBy(SaveHoldOwners.VillageCompletion));
        Assert.True(gate.IsHeldBy(SaveHoldOwners.TaskCompletion));
        // The player starts at full energy, so the reward of 20 goes on top of the maximum and is
        // not cut off by it.
        Assert.Equal(10 * 2, _f.Data.Player.PlayerResources.Energy.Value - Hearthmerge.Game.Core.Global.GlobalConstants.MaxEnergy);
    }

    [Fact]
    public void Leaving_after_the_rewards_are_paid_moves_on_at_once_so_the_leaving_save_holds_both()
    {
        Assert.True(_completion.Begin());
        // With nothing paid yet, `Land` neither moves the village nor releases the hold, so the
        // leaving save cannot contain half a completion.
        _completion.Land();
        Assert.Equal(2, _f.Village);
        Assert.True(_f.Data.Gate.IsHeldBy(SaveHoldOwners.VillageCompletion));

        _completion.PayRewards();
        // Once the rewards are paid, `Land` makes the move and releases the hold, so rewards and
        // new village reach the save together.
        _completion.Land();
        Assert.Equal(3, _f.Village);
        Assert.False(_f.Data.Gate.IsHeld);

        // The list's own step later finds the move made and makes no second one.
        Assert.True(_completion.MoveToNextVillage());
        _completion.Finish();
        Assert.Equal(3, _f.Village);
        Assert.Equal(1, _f.Data.Analytics.Names.Count(n => n == VillageCompletion.LevelEndEvent));
    }

    [Fact]
    public void Nothing_is_paid_or_moved_outside_a_completion()
    {
        // Without `Begin` both calls refuse, and `Finish` has nothing to release.
        Assert.False(_completion.PayRewards());
        Assert.False(_completion.MoveToNextVillage());
        _completion.Finish();

        Assert.Equal(2, _f.Village);
        Assert.False(_f.Data.Gate.IsHeld);
        Assert.False(_f.Data.Prefs.IsOutOfContent());
    }
}
