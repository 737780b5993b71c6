/*
 * Guards the names under which analytics events are sent. Reflection gathers the public static
 * properties of AnalyticsKeys into one table; one test checks its size and some sample texts, and
 * the other looks up the event-name constants that the game's classes declare, accepting six
 * counters that are not in the table. A new sender is covered only once its constant is added to
 * that test's inline data.
 */
using System.Reflection;
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Progression.Milestones;
using Hearthmerge.Game.Progression.Tasks;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Screens.Header;
using Hearthmerge.Game.Services.Analytics;
using Hearthmerge.Game.Services.Connectivity;

namespace Hearthmerge.Tests.Game.Services;

public sealed class AnalyticsKeysTests
{
    /// <summary>
    /// Reads properties, not fields. The cast expects each public static property to be an
    /// AnalyticsKeys; one of another type would throw while this field is initialised and so fail
    /// all tests in the class.
    /// </summary>
    private static readonly IReadOnlyList<(string Name, string Text)> Table = typeof(AnalyticsKeys)
        .GetProperties(BindingFlags.Public | BindingFlags.Static)
        .Select(p => (p.Name, ((AnalyticsKeys)p.GetValue(null)!).Value))
        .ToList();

    /// <summary>Counters are named where they are sent, not in the table.</summary>
    private static readonly string[] Counters =
    [
        "first_session_counter", "task_completed_counter", "gems_earned_counter", "gems_spend_counter",
        "upgrades_completed_counter", "villages_completed_counter",
    ];

    [Fact]
    public void The_table_holds_all_184_entries_and_a_few_sample_texts_read_as_the_wire_expects()
    {
        // Adding or removing a key means changing this number as well.
        Assert.Equal(184, Table.Count);
        Assert.Equal("engagement.earn_virtual_currency", AnalyticsKeys.EarnVirtualCurrency.Value);
        Assert.Equal("tokens", AnalyticsKeys.Tokens.Value);
        Assert.Equal("progression.coins_event.milestone_completed", AnalyticsKeys.CoinsEventMilestone.Value);
        // The table holds the template with its {0} slot, not a finished name.
        Assert.Equal("complete_village_{0}", AnalyticsKeys.RewardVillage.Value);
        // Two keys may share one text, so texts cannot serve as unique identifiers for table
        // entries.
        Assert.Equal(AnalyticsKeys.BubbleBurstParam.Value, AnalyticsKeys.BubbleBurst.Value);
        Assert.False(string.IsNullOrEmpty(AnalyticsKeys.AdPlatformName.Value));
        Assert.All(Table, e => Assert.False(string.IsNullOrWhiteSpace(e.Text), e.Name));
    }

    /// <summary>A sender that drifts from the table sends an event no report knows.</summary>
    [Theory]
    [InlineData(PlayerData.EarnVirtualCurrency)]
    [InlineData(PlayerData.SpendVirtualCurrency)]
    [InlineData(PlayerData.FreeReward)]
    [InlineData(PlayerData.GemsEarnedCounter)]
    [InlineData(PlayerData.GemsSpendCounter)]
    [InlineData(InfoPanelActions.AdWatchedEvent)]
    [InlineData(TaskController.TaskCompletedEvent)]
    [InlineData(TaskController.TaskCompletedCounterEvent)]
    [InlineData(ThemeController.LevelStartEvent)]
    [InlineData(ThemeController.VillagesCompletedEvent)]
    [InlineData(VillageCompletion.LevelEndEvent)]
    [InlineData(VillageCompletion.CompleteVillageEvent)]
    [InlineData(VisitVillageView.VisitEvent)]
    [InlineData(VillageUpgrades.VillageUpgradeEvent)]
    [InlineData(VillageUpgrades.FirstOrderEvent)]
    [InlineData(VillageUpgrades.UpgradesCounterEvent)]
    [InlineData(MilestoneController.UnlockEvent)]
    [InlineData(ResourcesView.OutOfEnergyEvent)]
    [InlineData(CheckInternetConnection.OutOfInternetEvent)]
    [InlineData(FirstSessionCounters.EventName)]
    [InlineData(OpenGameExperience.StartBucketVersionEvent)]
    [InlineData(OpenGameExperience.CurrentBucketVersionEvent)]
    [InlineData(SendAnalytics.OptInCompleteEvent)]
    public void Every_event_the_game_sends_is_named_in_the_table_or_is_one_of_the_six_counters(string name) =>
        Assert.True(Table.Any(e => e.Text == name) || Counters.Contains(name), name);
}
