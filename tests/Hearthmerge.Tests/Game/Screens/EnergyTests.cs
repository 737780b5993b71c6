using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Screens.Energy;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Screens;

public sealed class EnergyTests
{
    private const int Now = 1_700_000_000;

    [Theory]
    // energy, stored start (relative to now, null = none), expected energy, expected seconds left (0 = full)
    [InlineData(95, -1200, 100, 0)]          // away 20 minutes: capped at the maximum, no countdown
    [InlineData(50, -250, 52, 110)]          // two whole intervals, 110 s left of the third
    [InlineData(50, -240, 51, 120)]          // the interval ending exactly now is not earned; a full one starts now
    [InlineData(50, -120, 50, 120)]          // likewise for the very first interval
    [InlineData(50, 0, 50, 120)]             // just started
    [InlineData(50, 500, 50, 620)]           // clock set back: nothing earned, the first interval ends at start + 120
    [InlineData(50, null, 100, 0)]           // no stored start: every interval since the epoch has passed
    [InlineData(120, -5000, 120, 0)]         // above the maximum stays untouched
    public void Catch_up_counts_whole_intervals(int energy, int? startOffset, int expectedEnergy, int expectedLeft)
    {
        int stored = startOffset is { } offset ? Now + offset : 0;
        var result = EnergyCatchUp.Compute(energy, stored, Now);
        Assert.Equal(expectedEnergy, result.Energy);
        Assert.Equal(expectedLeft, result.SecondsLeft);
        Assert.Equal(expectedLeft == 0, result.IsFull);
    }

    [Fact]
    public void Restart_picks_up_the_interval_where_the_last_run_left_it()
    {
        var data = new DataFixture();
        data.Player.PlayerResources.Energy.Value = 50;
        StoreStartNow(data);
        var first = Regeneration(data);
        first.Start();
        Assert.Equal(120, first.SecondsLeft);
        data.Clock.UtcNow = data.Clock.UtcNow.AddSeconds(30);
        first.Dispose();

        // Closed for 250 s more: 280 s since the start is two points, with 80 s left of the third.
        data.Clock.UtcNow = data.Clock.UtcNow.AddSeconds(250);
        var second = Regeneration(data);
        second.Start();
        Assert.Equal(52, data.Player.PlayerResources.Energy.Value);
        Assert.Equal(80, second.SecondsLeft);
        Assert.Equal("01:20", second.CountdownText);
    }

    [Fact]
    public void Ticks_pay_on_schedule_and_stop_at_the_maximum()
    {
        var data = new DataFixture();
        var energy = data.Player.PlayerResources.Energy;
        energy.Value = 98;
        StoreStartNow(data);
        var regen = Regeneration(data);
        regen.Start();

        data.Clock.UtcNow = data.Clock.UtcNow.AddSeconds(119);
        regen.Tick();
        Assert.Equal(98, energy.Value);
        // A tick a few seconds late still starts the next interval where the last one ended.
        data.Clock.UtcNow = data.Clock.UtcNow.AddSeconds(4);
        regen.Tick();
        Assert.Equal(99, energy.Value);
        Assert.Equal(117, regen.SecondsLeft);

        energy.Value = 100;
        Assert.False(regen.IsCounting);
        Assert.Equal(0, data.Prefs.GetEnergyStartRegen());

        // Spending below the maximum starts a fresh interval from now.
        energy.Value = 90;
        Assert.Equal(120, regen.SecondsLeft);
        Assert.Equal(TimeHelper.UnixSeconds(data.Clock), data.Prefs.GetEnergyStartRegen());
    }

    [Fact]
    public void Focus_loss_stops_the_countdown_and_focus_back_adds_what_was_missed()
    {
        var data = new DataFixture();
        data.Player.PlayerResources.Energy.Value = 10;
        StoreStartNow(data);
        var regen = Regeneration(data);
        regen.Start();
        regen.Pause();
        Assert.False(regen.ShowsCountdown);

        data.Clock.UtcNow = data.Clock.UtcNow.AddSeconds(365);
        regen.Tick();
        Assert.Equal(10, data.Player.PlayerResources.Energy.Value);

        regen.Resume();
        Assert.Equal(13, data.Player.PlayerResources.Energy.Value);
        Assert.Equal(115, regen.SecondsLeft);
        Assert.True(regen.ShowsCountdown);
    }

    [Fact]
    public void Purchase_price_doubles_and_is_read_again_only_by_the_next_game_scene()
    {
        var data = new DataFixture();
        data.Clock.LocalZone = TimeZoneInfo.CreateCustomTimeZone("UTC+2", TimeSpan.FromHours(2), "UTC+2", "UTC+2");
        data.Clock.UtcNow = new DateTimeOffset(2024, 3, 5, 21, 0, 0, TimeSpan.Zero); // 23:00 local
        data.Player.PlayerResources.Gems.Value = 1000;
        var purchase = new EnergyPurchase(data.Player, data.Prefs);

        var charged = new List<int>();
        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(EnergyPurchaseResult.Bought, purchase.TryBuy(out int price));
            charged.Add(price);
        }
        Assert.Equal(new[] { 20, 40, 80, 160 }, charged);

        // Past local midnight in the same run the button keeps its price: the first purchase of the new day is
        // charged yesterday's 320 and stores its double under the new date.
        data.Clock.UtcNow = data.Clock.UtcNow.AddHours(1.5);
        Assert.Equal(320, purchase.Price);
        Assert.Equal(EnergyPurchaseResult.Bought, purchase.TryBuy(out int afterMidnight));
        Assert.Equal(320, afterMidnight);
        Assert.Equal(640, data.Prefs.GetMoreEnergyPrice());

        // The next game scene reads the price again; a later day without purchases costs 20.
        data.Clock.UtcNow = data.Clock.UtcNow.AddDays(1);
        Assert.Equal(20, new EnergyPurchase(data.Player, data.Prefs).Price);
        Assert.Equal(1000 - 300 - 320, data.Player.PlayerResources.Gems.Value);
    }

    [Fact]
    public void Purchase_without_gems_charges_nothing_and_the_price_never_overflows()
    {
        var data = new DataFixture();
        data.Player.PlayerResources.Gems.Value = 19;
        var purchase = new EnergyPurchase(data.Player, data.Prefs);
        Assert.Equal(EnergyPurchaseResult.NotEnoughGems, purchase.TryBuy(out int charged));
        Assert.Equal(0, charged);
        Assert.Equal(19, data.Player.PlayerResources.Gems.Value);

        data.Prefs.SaveMoreEnergyPrice(EnergyPurchase.MaxPrice);
        data.Player.PlayerResources.Gems.Value = int.MaxValue;
        purchase = new EnergyPurchase(data.Player, data.Prefs);
        Assert.Equal(EnergyPurchaseResult.Bought, purchase.TryBuy(out charged));
        Assert.Equal(EnergyPurchase.MaxPrice, charged);
        Assert.Equal(EnergyPurchase.MaxPrice, purchase.Price);
    }

    [Fact]
    public void A_start_in_the_future_is_kept_and_its_first_countdown_runs_past_two_minutes()
    {
        var data = new DataFixture();
        var energy = data.Player.PlayerResources.Energy;
        energy.Value = 40;
        int now = TimeHelper.UnixSeconds(data.Clock);
        data.Prefs.SaveEnergyStartRegen(now + 300);
        var regen = Regeneration(data);
        regen.Start();
        Assert.Equal(40, energy.Value);
        Assert.Equal(420, regen.SecondsLeft);
        Assert.Equal(now + 300, data.Prefs.GetEnergyStartRegen());

        data.Clock.UtcNow = data.Clock.UtcNow.AddSeconds(420);
        regen.Tick();
        Assert.Equal(41, energy.Value);
        Assert.Equal(120, regen.SecondsLeft);
    }

    [Fact]
    public void Energy_below_the_maximum_with_no_stored_start_fills_at_start_up()
    {
        var data = new DataFixture();
        data.Player.PlayerResources.Energy.Value = 7;
        var regen = Regeneration(data);
        regen.Start();
        Assert.Equal(100, data.Player.PlayerResources.Energy.Value);
        Assert.False(regen.IsCounting);
        Assert.Equal(0, data.Prefs.GetEnergyStartRegen());
    }

    private static void StoreStartNow(DataFixture data) => data.Prefs.SaveEnergyStartRegen(TimeHelper.UnixSeconds(data.Clock));

    private static EnergyRegeneration Regeneration(DataFixture data) => new(data.Player, data.Prefs, data.Clock);
}
