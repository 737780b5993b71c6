/*
 * Checks how the fixture's Player changes gems, tokens, energy and shields, and what follows from
 * a change: counters in Prefs, analytics events, signals, the shop opening and save requests.
 * Tests build their own DataFixture, so they start from 100 energy, 50 gems and 4 tokens unless
 * they set a balance themselves. They then call Player and read the result from the fixture's
 * recorders. Many expected numbers rest on those starting balances, so a new default there shifts
 * them.
 */
using Hearthmerge.Game.Core.Signals;

namespace Hearthmerge.Tests.Game.Data;

public sealed class PlayerDataTests
{
    /// <summary>
    /// The columns give the gems held, the spend, whether the popup is allowed, the result, the
    /// gems left and how often the shop opened. Holding exactly the price is enough. Being one
    /// short opens the shop if the popup is allowed, while a negative amount is refused without
    /// opening it.
    /// </summary>
    [Theory]
    [InlineData(10, 10, true, true, 0, 0)]
    [InlineData(9, 10, true, false, 9, 1)]
    [InlineData(9, 10, false, false, 9, 0)]
    [InlineData(9, -5, true, false, 9, 0)]   // a negative spend would have added gems
    public void Gem_spend_is_checked(int gems, int spend, bool showPopup, bool expected, int gemsLeft, int shopOpened)
    {
        var f = new DataFixture();
        f.Player.PlayerResources.Gems.Value = gems;
        Assert.Equal(expected, f.Player.TryDecrementGems(spend, true, "speed_up", showPopup: showPopup));
        Assert.Equal(gemsLeft, f.Player.PlayerResources.Gems.Value);
        Assert.Equal(shopOpened, f.Shop.Opened);
        // A refused spend must leave no trace in analytics, or the spend totals there would
        // include purchases that did not happen.
        if (!expected) Assert.Empty(f.Analytics.Events);
    }

    [Fact]
    public void Spends_and_grants_of_negative_amounts_change_nothing()
    {
        var f = new DataFixture();
        f.Player.DecrementGems(-5, true, "x");
        f.Player.DecrementTokens(-5, true, "x");
        f.Player.IncrementGems(-5, false, true, "free", "x");
        f.Player.IncrementTokens(-5, true, "free", "x");
        f.Player.IncrementEnergyCount(-5, "free", true, "free", "x");
        Assert.Equal((100, 50, 4), (f.Player.PlayerResources.Energy.Value, f.Player.PlayerResources.Gems.Value, f.Player.PlayerResources.Tokens.Value));
        // The three negative grants are each reported as an error, while the two negative spends
        // add no such message.
        Assert.Equal(3, f.Errors.Count(e => e.StartsWith("Refused a grant")));
        // The balance is 4, so 5 is refused and takes nothing, which is why the following spend of
        // 4 still succeeds and empties it.
        Assert.False(f.Player.TryDecrementTokens(5));
        Assert.True(f.Player.TryDecrementTokens(4));
    }

    [Fact]
    public void A_gem_spend_counts_and_reports_the_running_total_even_without_analytics()
    {
        var f = new DataFixture();
        // With sendAnalytics false the detailed spend event is left out, but the counters still
        // grow and the running total is still sent. That puts the second call's spend event at
        // index 1 and its total at index 2.
        f.Player.DecrementGems(7, sendAnalytics: false, "unlock");
        f.Player.DecrementGems(3, sendAnalytics: true, "unlock", level: "2", itemID: "bear");
        Assert.Equal(40, f.Player.PlayerResources.Gems.Value);
        Assert.Equal(10, f.Prefs.GetNumberOfGemsSpend());
        Assert.Equal(10, f.Prefs.GetNumberOfGemsSpendOnVillage());
        Assert.Equal(["gems_spend_counter", "engagement.spend_virtual_currency", "gems_spend_counter"], f.Analytics.Names);
        var spend = f.Analytics.Events[1].Parameters;
        Assert.Equal(["day", "type", "village", "upgrade", "level", "reason", "item_id", "quantity", "sessions"], spend.Select(p => p.Key));
        Assert.Equal<object?>([0, "gems", "2", "NA", "2", "unlock", "bear", 3, 1], spend.Select(p => p.Value));
        // The counter event carries the sum of both spends, 7 + 3 = 10, whereas the spend event
        // before it carries its own quantity of 3.
        Assert.Equal(10, f.Analytics.Events[2].Parameters.Single().Value);
    }

    [Fact]
    public void Earning_fires_the_resource_signal_after_the_count_changed_and_sends_the_earn_event()
    {
        var f = new DataFixture();
        var seen = new List<(string, int)>();
        // The handler records the gem count for whichever resource was signalled. The first entry
        // reads 55 because the 5 gems were already added to 50 when the signal fired, and the
        // energy entry repeats 55 because gems did not move again.
        f.Signals.Subscribe<CollectResourcesSignal>(s => seen.Add((s.Resource, f.Player.PlayerResources.Gems.Value)));
        f.Player.IncrementGems(5, false, true, "real_money", "shop");
        f.Player.IncrementEnergyCount(3, "free", false, "free", "bubble");
        Assert.Equal([("Gems", 55), ("Energy", 55)], seen);
        // A gem grant marked real_money counts in the overall and first-session totals but leaves
        // the village total at 0.
        Assert.Equal(0, f.Prefs.GetNumberOfGemsEarnedOnVillage());
        Assert.Equal(5, f.Prefs.GetNumberOfGemsEarned());
        Assert.Equal(5, f.Prefs.GetFirstSessionGemsEarnedCounter());
        Assert.Equal(3, f.Prefs.GetNumberOfEnergyEarnedOnVillage());
        Assert.Equal(["engagement.earn_virtual_currency", "gems_earned_counter"], f.Analytics.Names);
        Assert.Equal(["day", "type", "village", "paid_currency", "quantity", "reason", "sessions"], f.Analytics.Events[0].Parameters.Select(p => p.Key));
    }

    /// <summary>
    /// The cap is 3: 2 + 1 just reaches it, 3 + 1 stays there, and 1 + 5 is cut from 6 to 3. The
    /// unlocked flag is set even when the grant adds nothing.
    /// </summary>
    [Theory]
    [InlineData(2, 1, 3)]
    [InlineData(3, 1, 3)]
    [InlineData(1, 5, 3)]
    public void Shields_stop_at_the_cap_and_are_marked_unlocked(int shields, int amount, int expected)
    {
        var f = new DataFixture();
        f.Player.PlayerResources.Shields.Value = shields;
        f.Player.IncrementShields(amount);
        Assert.Equal(expected, f.Player.PlayerResources.Shields.Value);
        Assert.True(f.Player.PlayerInfo.IsShieldUnlocked);
    }

    [Fact]
    public void Reset_starts_resources_over_keeps_the_ads_switch_and_asks_for_both_saves()
    {
        var f = new DataFixture();
        f.Player.PlayerInfo.ShowAds = false;
        f.Player.PlayerInfo.TutorialPosition = 5;
        f.Player.PlayerResources.Gems.Value = 999;
        f.Player.AddUnlockedElement("bear");
        // Adding the same element twice must keep one entry, so the list behaves as a set.
        f.Player.AddUnlockedElement("bear");
        Assert.Single(f.Player.UnlockedElementsList);
        f.Player.ResetGameSave();
        Assert.Equal((50, 0, false), (f.Player.PlayerResources.Gems.Value, f.Player.PlayerInfo.TutorialPosition, f.Player.PlayerInfo.ShowAds));
        Assert.Empty(f.Player.UnlockedElementsList);
        // The reset raises both request flags, which SaveManager acts on in its next tick.
        Assert.True(f.Requests.NeedSaveLocal && f.Requests.NeedSaveCloud);
    }

    [Fact]
    public void Energy_spend_stops_at_zero()
    {
        var f = new DataFixture();
        f.Player.PlayerResources.Energy.Value = 1;
        f.Player.DecrementEnergy();
        f.Player.DecrementEnergy();
        Assert.Equal(0, f.Player.PlayerResources.Energy.Value);
        // The second call finds no energy, so it neither goes below zero nor counts as a spend.
        Assert.Equal(1, f.Prefs.GetNumberOfEnergySpendOnVillage());
        Assert.False(f.Player.HasEnergy());
    }
}
