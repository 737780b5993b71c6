/*
 * Pins down the bank's arithmetic and its analytics events without the game: gains, the cap of
 * 300, the milestones at 150 and 300, and the take. A test gets a bank from the helper, which
 * wires it to a store, clock and event recorder shared within the test, then calls Start, Gain,
 * TakePayouts or Take and compares counts and event names. Since counts live in the store,
 * building a second bank stands for a restart.
 */
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Offers.PiggyBank;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Offers;

/// <summary>The piggy bank's rules over a memory store and a hand-set clock.</summary>
public sealed class PiggyBankTests
{
    private readonly MemoryKeyValueStore _store = new();
    private readonly ManualWallClock _clock = new();
    private readonly RecordingAnalytics _analytics = new();
    private int _village = 3;

    /// <summary>
    /// The default of -1 leaves the bank unstarted; 0 or more starts it and then writes the count
    /// straight in, which sends no milestone. The count has to come after Start, since opening a
    /// bank empties it.
    /// </summary>
    private PiggyBank Bank(int gems = -1)
    {
        var prefs = new PiggyBankPrefs(new ReactivePref<bool>(false, "is_piggy_bank_started", _store),
            new ReactivePref<bool>(false, "is_piggy_bank_first_time_full", _store),
            new ReactivePref<int>(0, "piggy_bank_coins", _store), new ReactivePref<int>(0, "piggy_bank_previous_coins", _store));
        // The village is passed as a function, so it is read when needed and follows a later
        // change of _village.
        var bank = new PiggyBank(prefs, new PiggyBankAnalytics(_store, _clock, _analytics, () => _village));
        if (gems >= 0)
        {
            bank.Start(_village);
            prefs.Gems.Value = gems;
        }
        return bank;
    }

    /// <summary>
    /// No reward items add 2, one adds 4, and two or more add 8, so nine items pay the same as two.
    /// </summary>
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1, 4)]
    [InlineData(2, 8)]
    [InlineData(3, 8)]
    [InlineData(9, 8)]
    public void An_order_adds_gems_by_its_number_of_reward_items(int rewardItems, int gain)
    {
        var bank = Bank(gems: 10);
        Assert.Equal(new PiggyBankGain(10, 10 + gain), bank.Gain(rewardItems));
        Assert.Equal((10 + gain, 10), (bank.Gems, bank.PreviousGems));
    }

    /// <summary>
    /// A milestone is crossed when a gain starts below it and reaches or passes it: 146 + 4 makes
    /// 150 and is sent, while 150 + 2 starts on it and is not. Past the cap the gain is cut, so 296
    /// + 8 = 304 ends at 300.
    /// </summary>
    [Theory]
    [InlineData(146, 1, 150, "first_milestone_piggy_bank")]
    [InlineData(150, 0, 152, null)]
    [InlineData(296, 2, 300, "second_milestone_piggy_bank")]
    [InlineData(298, 2, 300, "second_milestone_piggy_bank")]
    [InlineData(300, 2, 300, null)]
    [InlineData(10, 2, 18, null)]
    public void Gains_stop_at_the_cap_and_each_milestone_is_sent_on_its_crossing_only(int from, int items, int to, string? sent)
    {
        var bank = Bank(gems: from);
        var gain = bank.Gain(items);

        Assert.Equal(new PiggyBankGain(from, to), gain);
        Assert.Equal(to, bank.Gems);
        Assert.Equal(sent == null ? [] : new[] { sent }, _analytics.Names);
        if (sent != null) Assert.Equal("3", _analytics.Events[0].Values["village"]);
    }

    [Fact]
    public void A_full_bank_stays_full_and_a_take_lets_the_milestones_come_again()
    {
        var bank = Bank(gems: 296);
        bank.Gain(2);
        // The bank is already full, so this gain changes nothing and must not send the milestone
        // again.
        bank.Gain(2);
        Assert.Equal(300, bank.Gems);
        Assert.True(bank.IsFull);
        Assert.True(bank.Take());

        // Eighteen gains of 8 make 144 and the nineteenth makes 152, so 150 is crossed once in
        // this loop.
        for (int i = 0; i < 19; i++) bank.Gain(2);

        Assert.Equal(152, bank.Gems);
        Assert.Equal(["second_milestone_piggy_bank", "buy_piggy_bank", "first_milestone_piggy_bank"], _analytics.Names);
    }

    [Theory]
    [InlineData(150, 1)]
    [InlineData(200, 1)]
    [InlineData(299, 1)]
    [InlineData(300, 2)]
    public void A_take_pays_what_the_bank_holds_reports_its_milestone_and_empties_it(int gems, int milestone)
    {
        _analytics.Events.Clear();
        var bank = Bank(gems: gems);
        // Set to a count other than 0, so that the check for 0 below shows the take resetting it.
        _store.SetInt(PiggyBankAnalytics.SessionsKey, 4);
        // TakePayouts tells what would be paid and leaves the count alone; Take empties the bank.
        // The payout has to be read first, because afterwards the answer is null.
        var payout = Assert.Single(bank.TakePayouts()!);
        Assert.Equal((PayoutType.Gem, gems), (payout.PayoutType, payout.Amount));

        Assert.True(bank.Take());

        var (name, values) = Assert.Single(_analytics.Events);
        Assert.Equal("buy_piggy_bank", name);
        Assert.Equal((milestone, gems, "3"), ((int)values["piggy_bank_milestone"]!, (int)values["gems"]!, values["village"]));
        Assert.Equal((0, 0, 0), (bank.Gems, bank.PreviousGems, bank.Analytics.Sessions));
        Assert.Equal(bank.Analytics.GetDayCount(), bank.Analytics.StartedDay);
        Assert.Null(bank.TakePayouts());
        // The take empties the bank but leaves it open, so a gain counts again from 0.
        Assert.Equal(new PiggyBankGain(0, 4), bank.Gain(1));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(149)]
    public void Below_150_there_is_nothing_to_take_and_a_take_changes_nothing(int gems)
    {
        var bank = Bank(gems: gems);
        // Below the limit the refusal shows as null here and as false from Take; 149 is the
        // highest count refused.
        Assert.Null(bank.TakePayouts());
        Assert.False(bank.Take());
        Assert.Equal(gems, bank.Gems);
        Assert.DoesNotContain("buy_piggy_bank", _analytics.Names);
    }

    [Fact]
    public void Closed_in_village_two_it_counts_starts_and_drops_gains_then_opens_empty_in_village_three()
    {
        _village = 2;
        var bank = Bank();
        // While closed, Start returns false but still counts a session, and Gain returns null
        // instead of saving the gems up. A started day of -1 stands for a bank that has not
        // opened.
        Assert.False(bank.Start(2));
        Assert.False(bank.Start(2));
        Assert.Null(bank.Gain(2));
        Assert.Equal((2, 0, false), (bank.Analytics.Sessions, bank.Gems, bank.IsStarted));
        Assert.Equal(-1, bank.Analytics.StartedDay);

        // A count found in the store must not be carried into the opening: the next gain runs from
        // 0 to 8, not from 77 to 85. The two starts in village 3 leave the session count at 2.
        _store.SetInt("piggy_bank_coins", 77);
        _village = 3;
        Assert.True(bank.Start(3));
        Assert.True(bank.Start(3));

        Assert.Equal((2, 0, true), (bank.Analytics.Sessions, bank.Gems, bank.IsStarted));
        Assert.Equal(new PiggyBankGain(0, 8), bank.Gain(2));
        Assert.Equal(bank.Analytics.GetDayCount(), bank.Analytics.StartedDay);
    }

    [Fact]
    public void Its_counts_come_back_from_the_store_as_they_were_left()
    {
        var bank = Bank(gems: 0);
        bank.Gain(2);
        bank.Gain(1);

        // Reads what the first bank stored: 8, then 12, with 8 as the previous count. Start on a
        // bank that is already open must not empty it.
        var again = Bank();
        Assert.True(again.Start(3));

        Assert.Equal((12, 8, true), (again.Gems, again.PreviousGems, again.IsStarted));
        Assert.Equal(new PiggyBankGain(12, 20), again.Gain(2));
    }

    [Theory]
    [InlineData(5000, 300)]
    [InlineData(-7, 0)]
    public void A_stored_count_outside_0_to_300_is_put_back_in_range_at_the_start(int stored, int mended)
    {
        // This first bank sets the stored opened flag. Without it the later Start would open a new
        // bank at 0 instead of mending the stored counts.
        var bank = Bank(gems: 0);
        _store.SetInt("piggy_bank_coins", stored);
        _store.SetInt("piggy_bank_previous_coins", stored);

        var again = Bank();
        again.Start(3);

        Assert.Equal((mended, mended), (again.Gems, again.PreviousGems));
        // Mended to 300 the bank can be taken for 300; mended to 0 it is below 150, so there is no
        // payout to read.
        Assert.Equal(mended >= 150 ? mended : (int?)null, again.TakePayouts()?.Single().Amount);
    }

    [Fact]
    public void The_day_number_jumps_by_366_at_new_year_as_the_dashboards_expect()
    {
        // The first two times are two hours apart, yet their day numbers differ by 366, while the
        // next day adds 1. Subtracting day numbers across a new year therefore does not give the
        // days passed.
        int dec31 = PiggyBankAnalytics.GetDayCount(new DateTime(2025, 12, 31, 23, 0, 0));
        int jan1 = PiggyBankAnalytics.GetDayCount(new DateTime(2026, 1, 1, 1, 0, 0));
        int jan2 = PiggyBankAnalytics.GetDayCount(new DateTime(2026, 1, 2, 1, 0, 0));

        Assert.Equal((366, 1), (jan1 - dec31, jan2 - jan1));
        // 365 * 2020 is 737300, so the last two terms cancel and the day number of 1 January 2020
        // must be 0.
        Assert.Equal(0, PiggyBankAnalytics.GetDayCount(new DateTime(2020, 1, 1)) - 365 * 2020 + 737300);
    }
}
