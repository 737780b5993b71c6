/*
 * Tests the ad-paid energy refills: eight watched ads at 25 energy each, then a four-hour cooldown
 * that gives the eight back. Start builds a new set of game objects over the current store, so
 * calling Restart and then Start acts as closing and reopening the game. The clock belongs to the
 * shared fixture and moves only when a test advances it. Ads stay pending until the scripted ad is
 * given an outcome.
 */
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Timers;
using Hearthmerge.Game.Screens.Energy;
using Hearthmerge.Platform.Ads;
using Hearthmerge.Tests.Game.Board.InfoPanel;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Screens;

/// <summary>The ad refills over a store that survives restarts and a wall clock moved by hand.</summary>
public sealed class EnergyAdRefillTests : IDisposable
{
    private readonly SchedulerFixture _f = new();
    private readonly List<IDisposable> _runs = new();
    /// <summary>
    /// Not readonly, because Restart replaces it. Whatever Start builds afterwards reads the
    /// replacement.
    /// </summary>
    private MemoryKeyValueStore _store = new();

    public EnergyAdRefillTests()
    {
        // 22:00 on a Tuesday: the cooldown of a refill taken now runs past midnight.
        _f.Clock.UtcNow = new DateTimeOffset(2024, 3, 5, 22, 0, 0, TimeSpan.Zero);
    }

    public void Dispose()
    {
        // The runs go first, since they were built on the fixture's host, processor and clock.
        // Each refill is also disposed before the helper it uses.
        foreach (var run in _runs) run.Dispose();
        _f.Dispose();
    }

    private (EnergyAdRefill Refill, ScriptedAds Ad, DataFixture Data) Start()
    {
        var data = new DataFixture(_store);
        var ad = new ScriptedAds();
        var helper = new RewardedAdsHelper(_f.Host, data.Log, data.Prefs, data.Analytics, data.Player, new FixedVillage(2), ad.AsUnits());
        // The timer shares the store with the preferences, so the cooldown and the number of
        // refills left both carry over to the next run.
        var timer = new GameTimer(TimerType.OutOfEnergy, _store, _f.Processor, _f.Clock, data.Log);
        var refill = new EnergyAdRefill(data.Prefs, timer, helper, data.Player, data.Analytics, new FixedVillage(2));
        _runs.Add(refill);
        _runs.Add(helper);
        refill.Refresh();
        return (refill, ad, data);
    }

    private void Restart() => _store = _store.Restart();

    /// <summary>
    /// TryWatch only opens the request; Answer then settles it, so the order matters. An amount is
    /// added to the list only if the outcome pays.
    /// </summary>
    private static void Watch(EnergyAdRefill refill, ScriptedAds ad, AdOutcome outcome, List<int> paid)
    {
        Assert.True(refill.TryWatch(paid.Add));
        ad.Answer(outcome);
    }

    [Fact]
    public void Eight_watched_ads_pay_25_each_then_the_cooldown_reads_four_hours_and_refuses_more()
    {
        var (refill, ad, data) = Start();
        var paid = new List<int>();
        // A skipped ad pays nothing and uses up no refill: all eight watched ads after it still
        // pay.
        Watch(refill, ad, AdOutcome.Skipped, paid);
        for (int i = 0; i < 8; i++) Watch(refill, ad, AdOutcome.Watched, paid);

        Assert.Equal(Enumerable.Repeat(25, 8), paid);
        Assert.False(refill.InStock);
        Assert.Equal("04h 00m", refill.CooldownText);
        Assert.False(refill.TryWatch(paid.Add));
        var events = data.Analytics.Events.Where(e => e.Name == "engagement.ad_watched").ToList();
        Assert.Equal(8, events.Count);
        // Compared in order and by type: "sessions" is a number, while village and day are
        // strings.
        Assert.Equal(
            new KeyValuePair<string, object?>[]
            {
                new("type", "rewarded"), new("village", "2"), new("reason", "energy_replenishment"), new("day", "0"),
                new("sessions", 1), new("item_id", "NA"), new("item_name", "NA"), new("item_category", "NA"), new("item_level", "NA"),
            },
            events[0].Parameters);
        // Nine placements: the skipped ad was requested too, although only the eight watched ones
        // were logged as events.
        Assert.Equal(Enumerable.Repeat(EnergyAdRefill.Placement, 9), ad.Placements);
    }

    [Fact]
    public void A_request_still_waiting_for_its_ad_takes_no_second_one()
    {
        var (refill, ad, _) = Start();
        var paid = new List<int>();
        Assert.True(refill.TryWatch(paid.Add));
        // Refused because the first request has no answer yet. The single answer that follows pays
        // 25 once, not twice.
        Assert.False(refill.TryWatch(paid.Add));
        ad.Answer(AdOutcome.Watched);
        Assert.Equal(new[] { 25 }, paid);
    }

    [Fact]
    public void The_cooldown_holds_across_a_restart_and_midnight_and_gives_the_eight_back_once_it_is_over()
    {
        var (refill, ad, _) = Start();
        var paid = new List<int>();
        for (int i = 0; i < 8; i++) Watch(refill, ad, AdOutcome.Watched, paid);
        Assert.False(refill.InStock);

        // Closed at 22:00, opened again at 00:30 the next day.
        Restart();
        // 2.5 of the 4 hours pass, which leaves the 01h 30m expected below. The new date alone
        // does not refill the stock.
        _f.Clock.Advance(2.5 * 3600);
        var (again, _, _) = Start();
        Assert.False(again.InStock);
        Assert.Equal("01h 30m", again.CooldownText);
        Assert.False(again.TryWatch(paid.Add));

        // Opened again just after 02:00: the cooldown ran out while the game was closed.
        Restart();
        // With the earlier 2.5 hours this makes 4 hours and one second, just past the end of the
        // cooldown.
        _f.Clock.Advance(1.5 * 3600 + 1);
        var (later, laterAd, _) = Start();
        Assert.True(later.InStock);
        Assert.Equal(8, later.Left);
        Watch(later, laterAd, AdOutcome.Watched, paid);
        // The refilled stock counts down as before: one watched ad takes it from 8 to 7.
        Assert.Equal(7, later.Left);
    }

    [Fact]
    public void A_cooldown_that_ends_while_the_game_runs_gives_the_eight_back_and_says_so()
    {
        var (refill, ad, _) = Start();
        var paid = new List<int>();
        for (int i = 0; i < 8; i++) Watch(refill, ad, AdOutcome.Watched, paid);
        int changes = 0;
        // Subscribed after the eight ads, so their changes are not counted and the one expected
        // below comes from the cooldown ending.
        refill.Changed += () => changes++;

        _f.Clock.Advance(EnergyAdRefill.CooldownSeconds + 1);
        // Nothing calls Refresh here: the running game has to notice the end of the cooldown by
        // itself, and this step gives it the time to do so.
        _f.Host.Step(1.1f);

        Assert.Equal(1, changes);
        Assert.True(refill.InStock);
        Assert.Equal(8, refill.Left);
    }
}
