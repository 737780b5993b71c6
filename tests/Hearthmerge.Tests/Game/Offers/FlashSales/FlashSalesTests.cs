/*
 * Drives the sales controller through the running game and compares the saved sale state, the
 * published list that views follow, and the payouts made. A test starts a run, lets half a second
 * pass so that the first tick draws a set, then moves the clock, clicks buttons or plays a
 * simulated ad. A full set has six slots, one taken by watching an ad and the others bought with
 * gems, and it lasts 900 seconds.
 */
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.FlashSales;
using Hearthmerge.Game.Offers.Shop;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Platform.Ads;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Offers.Contextual;

namespace Hearthmerge.Tests.Game.Offers.FlashSales;

/// <summary>Flash sales in the running game: the rotation, buying, refreshing and the ad slot, on a hand-set clock.</summary>
public sealed class FlashSalesTests : IDisposable
{
    private static readonly string[] Priced = ["bear_1", "bear_2", "bear_3", "cake_1", "cake_2", "cake_3", "cake_4"];

    private readonly OfferRuns _runs = new();

    public void Dispose() => _runs.Dispose();

    private FlashSalesController Sales => _runs.Sales;
    private FlashSalesState State => _runs.State.FlashSalesState;
    private int Now => TimeHelper.UnixSeconds(_runs.Clock);
    private int Gems { get => _runs.Player.PlayerResources.Gems.Value; set => _runs.Player.PlayerResources.Gems.Value = value; }
    private SimulatedAdUnit Ad => (SimulatedAdUnit)_runs.Get<RewardedAdsHelper>().Rewarded;
    private bool ShopMark => _runs.Get<Hearthmerge.Game.Core.Views.ViewModel>().Get<MainScreenView>().ShopIndicator.ActiveSelf;

    /// <summary>A start whose first set is drawn from the seven priced items the player has met.</summary>
    private void Begin()
    {
        // The unlocked list is swapped before any time passes, so the first tick draws from these
        // seven items and not from what the start unlocked.
        _runs.Start();
        _runs.Player.UnlockedElementsList.Clear();
        _runs.Player.UnlockedElementsList.AddRange(Priced);
        _runs.Seconds(0.5f);
        Assert.Equal(6, State.Items.Count);
    }

    /// <summary>
    /// Looked up at each read because a rotation replaces the slots. It does not skip sold-out
    /// slots, so a second purchase in the same set needs another index.
    /// </summary>
    private int GemSlot => State.Items.FindIndex(s => !s.GetWithAd);
    /// <summary>
    /// Single throws unless exactly one slot is for an ad, so reading this checks that rule as
    /// well.
    /// </summary>
    private FlashSalesItemState AdSlot => State.Items.Single(s => s.GetWithAd);
    private int FlashPayouts => _runs.Payouts.Count(p => p.Reason == FlashSalesController.Reason);

    [Fact]
    public void A_new_game_draws_at_its_first_tick_and_a_short_set_stays_hidden_until_an_order_completes()
    {
        _runs.Start();
        _runs.Player.UnlockedElementsList.Clear();
        _runs.Player.UnlockedElementsList.AddRange(Priced.Take(4));
        _runs.Seconds(0.5f);

        // The end is 900 seconds after the draw; the half second already played may lower the
        // whole-second reading by one.
        Assert.InRange(State.SalesEndAt, Now + 899, Now + 900);
        Assert.Equal(4, State.Items.Count);
        Assert.False(_runs.Shop.FlashSales.ActiveSelf);
        // Four items are kept in the state but not published, which goes with the shop section
        // staying hidden.
        Assert.NotSame(State.Items, GlobalProperties.FlashSalesChanged.Value);

        _runs.Player.UnlockedElementsList.AddRange(Priced.Skip(4));
        // The redraw comes with the raised event itself, with no frame run in between; seven
        // unlocked items are now enough for six slots.
        GlobalProperties.RaiseTaskComplete(new TaskEntry());
        Assert.Equal(6, State.Items.Count);
        Assert.True(_runs.Shop.FlashSales.ActiveSelf);
        Assert.Same(State.Items, GlobalProperties.FlashSalesChanged.Value);
        Assert.True(ShopMark);
        Assert.Single(State.Items, s => s.GetWithAd);
    }

    [Fact]
    public void The_set_rotates_when_its_time_is_up_in_play_and_while_the_game_was_closed()
    {
        Begin();
        Gems = 500;
        Assert.True(Sales.Buy(GemSlot));
        // With the half second from Begin this makes about 899.5 of the 900 seconds, so the bought
        // slot must still be there. Two more seconds cross the end.
        _runs.Pass(899);
        Assert.Contains(State.Items, s => s.IsSoldOut);

        _runs.Pass(2);
        Assert.InRange(State.SalesEndAt, Now + 898, Now + 900);
        Assert.DoesNotContain(State.Items, s => s.IsSoldOut);

        // A restart inside the window must keep the set: the sold-out slot is looked for again in
        // the state and then in the shop.
        Assert.True(Sales.Buy(GemSlot));
        _runs.Quit();
        _runs.Start();
        _runs.Seconds(0.5f);
        Assert.Contains(State.Items, s => s.IsSoldOut);
        _runs.Shop.ShowAt(ShopSection.FlashSales);
        _runs.Seconds(0.5f);
        Assert.Single(_runs.Shop.FlashSales.Items, v => v.IsSoldOut && !v.Button.ActiveSelf);

        _runs.Quit();
        // 1000 seconds away is longer than the window of 900, so the next start has to draw a new
        // set.
        _runs.Away(1000);
        _runs.Start();
        _runs.Seconds(0.5f);
        Assert.InRange(State.SalesEndAt, Now + 899, Now + 900);
        Assert.DoesNotContain(State.Items, s => s.IsSoldOut);
    }

    [Fact]
    public void Buying_spends_the_price_and_pays_the_item_and_too_few_gems_only_scrolls_the_shop_to_the_gem_packs()
    {
        Begin();
        int slot = GemSlot;
        string item = State.Items[slot].ItemId!;
        int price = Sales.PriceOf(item);
        // Opened at the top first, so that a position above 0 later comes from the refused
        // purchase.
        _runs.Shop.ShowAt(ShopSection.Top);
        _runs.Seconds(0.5f);

        Gems = price - 1;
        _runs.Shop.FlashSales.Items[slot].Button.Click();
        Assert.Equal(price - 1, Gems);
        Assert.False(State.Items[slot].IsSoldOut);
        Assert.Equal(0, FlashPayouts);
        Assert.True(_runs.Shop.List.NormalizedPosition.Y > 0f);

        Gems = 100;
        _runs.Shop.FlashSales.Items[slot].Button.Click();
        Assert.Equal(100 - price, Gems);
        Assert.True(State.Items[slot].IsSoldOut);
        Assert.Single(_runs.Payouts, p => p.Reason == FlashSalesController.Reason && p.ItemId == item);
        Assert.False(Sales.Buy(slot));
        Assert.Equal(100 - price, Gems);
    }

    [Fact]
    public void A_refresh_costs_ten_gems_draws_a_new_window_and_turns_the_shop_mark_off_and_too_few_changes_nothing()
    {
        Begin();
        // About 600 seconds are left after this, so a new end near 900 can be told from the old
        // one.
        _runs.Pass(300);
        int endsAt = State.SalesEndAt;
        // The ids are copied into a list now; a lazy query would read the slots at the comparison
        // and could match itself.
        var before = State.Items.Select(s => s.ItemId).ToList();

        Gems = FlashSalesController.RefreshPrice - 1;
        Assert.False(Sales.RefreshSales());
        _runs.Seconds(0.5f);
        Assert.Equal(endsAt, State.SalesEndAt);
        Assert.Equal(before, State.Items.Select(s => s.ItemId));
        Assert.Equal(FlashSalesController.RefreshPrice - 1, Gems);

        Gems = 30;
        Assert.True(Sales.RefreshSales());
        _runs.Seconds(0.5f);
        Assert.Equal(30 - FlashSalesController.RefreshPrice, Gems);
        Assert.InRange(State.SalesEndAt, Now + 899, Now + 900);
        Assert.False(ShopMark);
        Assert.Equal("10", _runs.Shop.FlashSales.ButtonText);
    }

    [Theory]
    [InlineData(AdOutcome.Watched, true)]
    [InlineData(AdOutcome.Skipped, false)]
    public void The_ad_slot_is_granted_only_for_a_watched_ad_and_never_spends_gems(AdOutcome outcome, bool granted)
    {
        Begin();
        Gems = 100;
        var slot = AdSlot;
        // The ad slot refuses to be bought even with 100 gems in hand.
        Assert.False(Sales.Buy(State.Items.IndexOf(slot)));

        Assert.True(Sales.ShowAdAndRewardPlayer(slot.ItemId!));
        // Closing the overlay early gives the skipped outcome; left alone, the ad runs to its end
        // within the wait below and counts as watched.
        if (outcome == AdOutcome.Skipped) Ad.Overlay!.CloseButton.Click();
        _runs.Seconds(SimulatedAdUnit.RewardedSeconds + 1f);

        Assert.Equal(granted, slot.IsSoldOut);
        Assert.Equal(granted ? 1 : 0, FlashPayouts);
        Assert.Equal(100, Gems);
        // The listener went with the first outcome: a later ad grants nothing more.
        Assert.True(Sales.RefreshWithAd());
        _runs.Seconds(SimulatedAdUnit.RewardedSeconds + 1f);
        Assert.Equal(granted ? 1 : 0, FlashPayouts);
    }

    [Fact]
    public void No_ad_is_asked_for_when_none_is_loaded_and_an_ad_that_ends_after_a_rotation_grants_nothing()
    {
        Begin();
        var slot = AdSlot;
        // Switching ads off leaves the loaded ad usable, so it still opens once. After it closes
        // no other is ready, and the next request must fail without opening an overlay.
        Ad.AdsEnabled = false;
        Assert.True(Sales.RefreshWithAd());
        Ad.Overlay!.CloseButton.Click();
        _runs.Seconds(0.5f);
        Assert.False(_runs.Get<RewardedAdsHelper>().IsAdsReady());
        Assert.False(Sales.ShowAdAndRewardPlayer(AdSlot.ItemId!));
        Assert.Null(Ad.Overlay);

        Ad.AdsEnabled = true;
        Ad.Load();
        _runs.Seconds(0.2f);
        // Read again, so that the slot belongs to the set in force when the ad opens.
        slot = AdSlot;
        Assert.True(Sales.ShowAdAndRewardPlayer(slot.ItemId!));
        // The window ends while the ad is still playing, so the set rotates under it. The slot
        // that was asked for is gone, and the reward must not pass to a slot of the new set.
        _runs.Clock.Advance(900);
        _runs.Seconds(SimulatedAdUnit.RewardedSeconds + 1f);
        Assert.DoesNotContain(slot, State.Items);
        Assert.DoesNotContain(State.Items, s => s.IsSoldOut);
        Assert.Equal(0, FlashPayouts);
    }

    [Fact]
    public void A_scene_reload_leaves_no_tick_of_the_old_scene_running()
    {
        Begin();
        // Sales gives the new scene's controller after a reload, so the old one has to be held
        // here to be asked whether it still ticks.
        var old = Sales;
        Assert.True(old.IsTicking);

        _runs.Reload();
        Assert.False(old.IsTicking);
        Assert.NotSame(old, Sales);
        Assert.True(Sales.IsTicking);
    }

    [Fact]
    public void A_progress_reset_empties_the_published_sale_list()
    {
        Begin();
        Sales.OnReset();
        Assert.Empty(GlobalProperties.FlashSalesChanged.Value!);
    }
}
