/*
 * Checks the typed reads and writes that Prefs puts over a key-value store: flags, daily limits, a
 * price valid for one day, dates and counters. Some tests write raw keys to the store first, to
 * see how odd or damaged values are read, and others move the fixture's clock to cross a day
 * boundary. The key names and the date format are therefore part of what is fixed here, since
 * existing saves depend on them.
 */
using Hearthmerge.Engine.Storage;

namespace Hearthmerge.Tests.Game.Data;

public sealed class PrefsHelperTests
{
    [Fact]
    public void Flags_read_true_only_for_one()
    {
        var f = new DataFixture();
        // A stored 2 reads as false, so a flag is not simply any non-zero value.
        f.Store.SetInt("user_has_rated", 2);
        Assert.False(f.Prefs.HasUserRated());
        // This getter is true until SaveOpenedShopThisSession has been called and false
        // afterwards, so callers must read true as not yet opened.
        Assert.True(f.Prefs.GetIsOpenedShopThisSession());
        f.Prefs.SaveOpenedShopThisSession();
        Assert.False(f.Prefs.GetIsOpenedShopThisSession());
        Assert.True(f.Prefs.IsSoundEnabled());
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(7, true)]
    [InlineData(8, false)]
    public void Energy_ads_allowed_below_eight(int watched, bool expected)
    {
        var f = new DataFixture();
        f.Store.SetInt("energy_popup_ad", watched);
        Assert.Equal(expected, f.Prefs.CanShowEnergyAd());
    }

    [Fact]
    public void Energy_price_holds_for_the_day_it_was_saved()
    {
        var f = new DataFixture();
        Assert.Equal(20, f.Prefs.GetMoreEnergyPrice());
        f.Prefs.SaveMoreEnergyPrice(35);
        // Thirteen hours on is still the same day for the fixture's clock, so 35 holds. One more
        // day brings back the default of 20.
        f.Clock.UtcNow = f.Clock.UtcNow.AddHours(13);
        Assert.Equal(35, f.Prefs.GetMoreEnergyPrice());
        f.Clock.UtcNow = f.Clock.UtcNow.AddDays(1);
        Assert.Equal(20, f.Prefs.GetMoreEnergyPrice());
        // Text that cannot be read as a saved price gives the default instead of throwing.
        f.Store.SetString("more_energy_price", "garbage_x_y");
        Assert.Equal(20, f.Prefs.GetMoreEnergyPrice());
    }

    [Fact]
    public void The_analytics_day_counts_calendar_days_from_the_first_run()
    {
        var f = new DataFixture();
        f.Clock.UtcNow = new DateTimeOffset(2024, 3, 5, 23, 30, 0, TimeSpan.Zero);
        f.Prefs.SaveStartDate(f.Prefs.LocalNow());
        Assert.Equal("03/05/2024", f.Store.GetString("start_game_day"));
        Assert.Equal(0, f.Prefs.GetDaysSinceStart());
        // 23:30 plus 45 minutes is 00:15 on the next date, which counts as day 1 although less
        // than an hour has passed.
        f.Clock.UtcNow = f.Clock.UtcNow.AddMinutes(45);
        Assert.Equal(1, f.Prefs.GetDaysSinceStart());
        // An unreadable start date is treated as if the game began now, giving 0 days.
        f.Store.SetString("start_game_day", "not a date");
        Assert.Equal(0, f.Prefs.GetDaysSinceStart());
        Assert.Equal(f.Prefs.LocalNow(), f.Prefs.GetVillageStartDate());
    }

    [Fact]
    public void Counter_operations_store_or_add_as_named()
    {
        var f = new DataFixture();
        // The Save call overwrites, so 4 then 2 leaves 2, while the Increment call adds, so 4 then
        // 2 gives 6.
        f.Prefs.SaveShovelsLevel3UsedOnVillage(4);
        f.Prefs.SaveShovelsLevel3UsedOnVillage(2);
        f.Prefs.IncrementCoinsStolenOnVillage(4);
        f.Prefs.IncrementCoinsStolenOnVillage(2);
        Assert.Equal((2, 6), (f.Prefs.GetShovelsLevel3UsedOnVillage(), f.Prefs.GetCoinsStolenOnVillage()));
    }

    [Fact]
    public void A_reset_leaves_every_counter_at_its_default_and_forgets_the_last_seen_time()
    {
        var store = new MemoryKeyValueStore();
        var f = new DataFixture(store);
        f.Prefs.IncrementSessions();
        f.Prefs.IncrementFirstSessionVillagesCompletedCounter();
        f.Prefs.IncreaseNumberOfGemsSpend(9);
        f.Prefs.CloseGameDataInSec.Value = 12345;
        f.Prefs.ResetAllCounters();
        f.Prefs.DeleteAll();
        store.Flush();
        // Not every default is zero: sessions and first-session villages go back to 1. For the
        // last seen time, -1 means none is stored.
        Assert.Equal((1, 1, 0), (f.Prefs.GetSessions(), f.Prefs.GetFirstSessionVillagesCompletedCounter(), f.Prefs.GetNumberOfGemsSpend()));
        Assert.Equal(-1, f.Prefs.CloseGameDataInSec.Value);
        Assert.True(f.Prefs.FirstTimeRunningGame());
    }
}
