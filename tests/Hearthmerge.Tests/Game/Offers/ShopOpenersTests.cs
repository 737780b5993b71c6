/*
 * Checks the ways into the shop and the list position each one leads to, plus the rule for showing
 * the bundles. The constructor starts a game for each test case, and the tests click real buttons
 * or raise real events in it. Opening, scrolling and closing take frames, so each step is followed
 * by RunFrames before the state is read. Whether the shop is open is also kept in the static
 * GlobalProperties, which has to agree with the view.
 */
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.Shop;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Offers;

/// <summary>Where the shop opens from, and at which section; when its bundles appear.</summary>
public sealed class ShopOpenersTests : IDisposable
{
    private readonly OffersGame _game = new();
    private readonly OffersRun _run;

    public ShopOpenersTests() => _run = _game.Start();

    public void Dispose() => _game.Dispose();

    private MainScreenView Main => _run.Get<ViewModel>().Get<MainScreenView>();

    /// <summary>
    /// 0 is the top of the list and 1 its far end, as the shop button and the NoAds section show
    /// below.
    /// </summary>
    private float ListPosition => _run.Shop.List.NormalizedPosition.Y;

    [Fact]
    public void The_header_gem_counter_and_every_short_gem_spend_open_it_at_the_gem_packs()
    {
        _run.Shop.SetPacksActive(true);
        Main.Resources.GemsButton.Click();
        _run.Host.RunFrames(2);
        Assert.True(_run.Shop.IsShopOpen && GlobalProperties.IsInShop);
        float atGems = ListPosition;
        Assert.True(atGems > 0f);

        _run.Shop.Hide();
        // Hiding takes time; the shop has to be fully closed here, or the next check could pass on
        // the first opening.
        _run.Host.RunFrames(60);
        Assert.False(_run.Shop.IsShopOpen || GlobalProperties.IsInShop);

        // One gem more than the player holds, so the spend must fail, and the failure itself opens
        // the shop.
        Assert.False(_run.Player.TryDecrementGems(_run.Gems + 1, false, null));
        _run.Host.RunFrames(2);
        Assert.True(_run.Shop.IsShopOpen);
        // Compared with the position the header button led to, to three decimals, so both ways in
        // must land on the same spot.
        Assert.Equal(atGems, ListPosition, 3);
    }

    [Fact]
    public void The_shop_button_opens_it_at_its_top_and_the_entry_point_at_any_section()
    {
        _run.Shop.SetPacksActive(true);
        // Starting from the far end makes the later 0 a real move to the top and not a position
        // left from the first layout.
        _run.Shop.ShowAt(ShopSection.NoAds);
        _run.Host.RunFrames(2);
        Assert.Equal(1f, ListPosition, 3);
        _run.Shop.Hide();
        _run.Host.RunFrames(60);

        Main.OpenShop();
        _run.Host.RunFrames(2);
        Assert.True(_run.Shop.IsShopOpen);
        Assert.Equal(0f, ListPosition, 3);
        Assert.True(_run.Shop.CloseButton.Click());
        _run.Host.RunFrames(60);
        Assert.False(_run.Shop.ActiveSelf);
    }

    /// <summary>
    /// The two rows sit on either side of the limit: five items are not more than five, six are.
    /// </summary>
    [Theory]
    [InlineData(5, false)]
    [InlineData(6, true)]
    public void The_bundles_show_once_the_flash_sales_hold_more_than_five_items(int items, bool shown)
    {
        var state = _run.Get<GameState>();
        Assert.False(_run.Shop.Packs.ActiveSelf);
        for (int i = 0; i < items; i++) state.FlashSalesState.Items.Add(new FlashSalesItemState { ItemId = "bear_1" });

        GlobalProperties.RaiseTaskComplete(new TaskEntry { Id = "t" });

        Assert.Equal(shown, _run.Shop.Packs.ActiveSelf);
        // These texts are checked in both cases, so the bundles are filled in even while they are
        // hidden.
        Assert.Equal(["10"], _run.Shop.Packs.EnergyTexts.Take(1));
        Assert.Equal(["x2"], _run.Shop.Packs.ChestTexts.Take(1));
        // Only the bundle the table has and marks on sale carries the mark.
        Assert.Equal([true, false, false], _run.Shop.Packs.SaleMarks);
    }

    [Fact]
    public void Buying_energy_without_the_gems_for_it_makes_way_for_the_shop_at_the_gem_packs()
    {
        // With no gems at all the energy purchase cannot be paid, whatever it costs.
        var popup = _run.Get<ViewModel>().Get<Hearthmerge.Game.Screens.Energy.OutOfEnergyView>();
        _run.Player.PlayerResources.Gems.Value = 0;
        _run.Shop.SetPacksActive(true);
        popup.Show();

        Assert.True(popup.BuyButton.Click());
        // Leaves time for the popup to give way and for the shop to open and scroll.
        _run.Host.RunFrames(30);

        Assert.True(_run.Shop.IsShopOpen);
        Assert.True(ListPosition > 0f);
    }
}
