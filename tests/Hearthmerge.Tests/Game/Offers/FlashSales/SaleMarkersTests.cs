/*
 * Follows the sale set into two places that show it: the markers on an order card and the buy and
 * ad buttons in the item popup. The constructor starts the game and waits for the first draw, so
 * the tests take their slots from a real set. The card test then publishes made-up sets through
 * the global property, while the popup tests click tiles and check the slot and the gems behind
 * them.
 */
using Hearthmerge.Game.Board.Popups;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.Shop;
using Hearthmerge.Game.Progression.Tasks;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Offers.Contextual;

namespace Hearthmerge.Tests.Game.Offers.FlashSales;

/// <summary>What the order cards and the item popup make of the sale set, in the running game.</summary>
public sealed class SaleMarkersTests : IDisposable
{
    private readonly OfferRuns _runs = new();

    public SaleMarkersTests()
    {
        _runs.Start();
        _runs.Player.UnlockedElementsList.AddRange(["bear_1", "bear_2", "bear_3", "cake_1", "cake_2", "cake_3", "cake_4"]);
        _runs.Seconds(0.5f);
    }

    public void Dispose() => _runs.Dispose();

    private List<FlashSalesItemState> Items => _runs.State.FlashSalesState.Items;

    /// <summary>
    /// The wanted item comes first and the rest are fillers that the card does not ask for: Set(5,
    /// "free_1") gives free_1 and x1 to x4.
    /// </summary>
    private static List<FlashSalesItemState> Set(int count, string first) =>
        Enumerable.Range(0, count).Select(i => new FlashSalesItemState { ItemId = i == 0 ? first : "x" + i }).ToList();

    [Fact]
    public void A_card_marks_its_items_on_sale_for_a_full_set_only_and_looks_again_when_it_shows()
    {
        string onSale = Items.First(s => !s.GetWithAd).ItemId!;
        var card = new TaskView();
        _runs.Host.Root.AddChild(card);
        card.SetRequiredItems([onSale, "free_1"], "t1");
        card.SetActive(true);
        _runs.Seconds(TaskViewBase.SaleMarkDelay + 0.1f);
        Assert.Equal([true, false], card.SaleMarkers.Take(2).Select(m => m.ActiveSelf));

        // A set of five is ignored, not treated as empty: the marks of the last full set stay.
        GlobalProperties.FlashSalesChanged.Value = Set(5, "free_1");
        Assert.Equal([true, false], card.SaleMarkers.Take(2).Select(m => m.ActiveSelf));

        // A hidden card does not follow changes. It has to read the published set when it is shown
        // again, or it would go on marking an item no longer on sale.
        card.SetActive(false);
        GlobalProperties.FlashSalesChanged.Value = Set(6, "free_1");
        Assert.Equal([true, false], card.SaleMarkers.Take(2).Select(m => m.ActiveSelf));
        card.SetActive(true);
        _runs.Seconds(0.1f);
        Assert.Equal([false, true], card.SaleMarkers.Take(2).Select(m => m.ActiveSelf));

        var soldOut = Set(6, "free_1");
        // The set is full and names the item, so the missing mark is due to the sold-out flag.
        soldOut[0].IsSoldOut = true;
        GlobalProperties.FlashSalesChanged.Value = soldOut;
        Assert.DoesNotContain(card.SaleMarkers, m => m.ActiveSelf);

        // A mark is put back first; otherwise the check after the reset would pass on marks that
        // were already off.
        GlobalProperties.FlashSalesChanged.Value = Set(6, onSale);
        _runs.Sales.OnReset();
        Assert.DoesNotContain(card.SaleMarkers, m => m.ActiveSelf);
    }

    [Fact]
    public void The_item_popup_sells_a_gem_slot_and_short_of_gems_makes_way_for_the_shop()
    {
        var slot = Items.First(s => !s.GetWithAd);
        var popup = _runs.Popup<InfoPopupView>();
        popup.Show(slot.ItemId!, null);
        _runs.Seconds(0.5f);
        // Finds the tile by the item's place in the chain, which the tiles follow in the same
        // order. It is looked up at each call because the popup is shown a second time.
        InfoPopupItem Tile() => popup.ChainTiles[popup.Content!.Chain!.ToList().FindIndex(c => c.Entry.ItemId == slot.ItemId)];

        // With no gems the click sells nothing: the popup closes and the shop opens in its place.
        // The shop is hidden again before the second try.
        _runs.Player.PlayerResources.Gems.Value = 0;
        Tile().BuyButton.Click();
        _runs.Seconds(0.5f);
        Assert.False(slot.IsSoldOut);
        Assert.False(popup.ActiveSelf);
        Assert.True(_runs.Shop.IsShopOpen);
        _runs.Shop.Hide();
        _runs.Seconds(0.5f);

        _runs.Player.PlayerResources.Gems.Value = 100;
        popup.Show(slot.ItemId!, null);
        _runs.Seconds(0.5f);
        Tile().BuyButton.Click();
        _runs.Seconds(0.1f);
        Assert.True(slot.IsSoldOut);
        Assert.Equal(100 - _runs.Sales.PriceOf(slot.ItemId!), _runs.Player.PlayerResources.Gems.Value);
        Assert.False(Tile().BuyButton.ActiveSelf);
        Assert.Single(_runs.Payouts, p => p.ItemId == slot.ItemId && p.Reason == "flash_sales");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_item_popup_takes_the_ad_slot_through_the_flash_sales(bool watch)
    {
        var slot = Items.Single(s => s.GetWithAd);
        var popup = _runs.Popup<InfoPopupView>();
        popup.Show(slot.ItemId!, null);
        _runs.Seconds(0.5f);
        var tile = popup.ChainTiles.Single(t => t.AdButton.ActiveSelf);
        int gems = _runs.Player.PlayerResources.Gems.Value;

        tile.AdButton.Click();
        // The button goes at the click, before the ad has ended, so this tile cannot ask for the
        // same slot twice. After a skipped ad it comes back, which the last check counts.
        Assert.False(tile.AdButton.ActiveSelf);
        var ad = (Hearthmerge.Platform.Ads.SimulatedAdUnit)_runs.Get<Hearthmerge.Game.Core.StandIns.RewardedAdsHelper>().Rewarded;
        if (!watch) ad.Overlay!.CloseButton.Click();
        _runs.Seconds(Hearthmerge.Platform.Ads.SimulatedAdUnit.RewardedSeconds + 1f);

        Assert.Equal(watch, slot.IsSoldOut);
        Assert.Equal(gems, _runs.Player.PlayerResources.Gems.Value);
        Assert.Equal(watch ? 0 : 1, popup.ChainTiles.Count(t => t.AdButton.ActiveSelf));
    }
}
