/*
 * Runs the piggy bank inside the whole game, where orders raise gains, the badge and popups show
 * the count, and a purchase goes from popup or signal to a store sheet and then to a payout.
 * Whatever asks for the take, the bank's own count decides the amount, and a take empties it.
 * Tests that restart call Quit first, so that the save is written, and start again over the same
 * data folder.
 */
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.PiggyBank;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Offers;

/// <summary>The piggy bank in the running game: its badge and popup, the take through the test store, a restart.</summary>
public sealed class PiggyBankGameTests : IDisposable
{
    /// <summary>
    /// The piggy bank's row carries no payouts, so the amount of a sale has to come from the bank's
    /// count.
    /// </summary>
    private const string Products = """
        {"iapProducts":[
          {"name":"Handful","key":0,"price":1.99,"payouts":[{"payoutType":2,"amount":30}],"OnSale":false},
          {"name":"Piggy Bank","key":74,"price":3.99,"payouts":[],"OnSale":false}],
         "nonConsumableIAPProducts":[]}
        """;

    private readonly OffersGame _game = new();

    /// <summary>
    /// Replaces the product table that the OffersGame constructor wrote, and has to do so before a
    /// run starts.
    /// </summary>
    public PiggyBankGameTests() => _game.Folders.WriteContent(IAPProductsInstaller.FileName, Products);

    public void Dispose() => _game.Dispose();

    private static PiggyBankPopup Popup(OffersRun run) => run.Get<PopupViewModel>().Get<PiggyBankPopup>();
    private static PiggyBankBadge Badge(OffersRun run) => run.Get<ViewModel>().Get<PiggyBankBadge>();
    private static PiggyBank Bank(OffersRun run) => run.Get<PiggyBankController>().Bank;

    /// <summary>A start in village 3: the bank opens and its popup comes up a second later.</summary>
    private OffersRun StartInVillage3(int gems)
    {
        var run = _game.Start();
        run.Get<GameState>().ThemeState.Village.Value = 3;
        run.Host.RunFrames(5);
        // Set after the frames that open the bank, since opening puts the count to 0.
        GlobalProperties.PiggyBankGems.Value = gems;
        return run;
    }

    [Fact]
    public void A_new_game_in_village_one_keeps_the_bank_closed_and_its_badge_hidden()
    {
        var run = _game.Start();
        run.Host.RunFrames(90);

        Assert.False(Bank(run).IsStarted);
        Assert.False(Badge(run).ActiveSelf);
        Assert.False(Popup(run).ActiveSelf);
        // A start with the bank closed still counts as a session.
        Assert.Equal(1, Bank(run).Analytics.Sessions);
    }

    [Fact]
    public void From_village_three_orders_fill_it_the_badge_shows_the_count_then_Full_and_the_gain_panel_counts()
    {
        var run = StartInVillage3(gems: 290);
        Assert.True(Badge(run).ActiveSelf);

        // Two reward items add 8, so 290 becomes 298. The badge shows the new count at once, while
        // the panel starts from the old one and counts up.
        PiggyBankController.RaiseIncrementPiggyBankGems(2, new System.Numerics.Vector2(300, 900), null);
        var panel = run.Get<PopupViewModel>().Get<PiggyBankCollectPopup>();
        Assert.True(panel.ActiveSelf);
        Assert.Equal("290", panel.LabelText);
        Assert.Equal(GlobalConstants.SpriteText.GEM + " 298", Badge(run).PiggyBankText);

        // One item adds 4, and 302 is held to the cap of 300; at the cap the badge changes from a
        // number to its full text.
        PiggyBankController.RaiseIncrementPiggyBankGems(1, new System.Numerics.Vector2(300, 900), null);
        run.Settle();

        Assert.Equal(300, Bank(run).Gems);
        Assert.Equal(PiggyBankBadge.FullText, Badge(run).PiggyBankText);
        Assert.Equal("300", panel.LabelText);
    }

    [Fact]
    public void The_popup_comes_a_second_after_the_start_and_its_take_goes_through_the_store_paying_what_the_bank_holds()
    {
        var run = StartInVillage3(gems: 200);
        run.Host.RunFrames(90);
        var popup = Popup(run);
        Assert.True(popup.ActiveSelf);
        Assert.True(popup.BuyButton.Interactable);
        Assert.Equal("$3.99", popup.BuyButton.PriceText);
        // A gain while the popup is open: the take pays the bank's count, not the one the popup opened with.
        PiggyBankController.RaiseIncrementPiggyBankGems(2, default, null);
        // Read before the click, to show that opening the sheet pays nothing and that 200 + 8 gems
        // arrive once the sheet is confirmed.
        int gems = run.Gems;

        Assert.True(popup.BuyButton.Click());
        var sheet = run.Store.Sheet;
        Assert.NotNull(sheet);
        Assert.Equal("Piggy Bank", sheet.Product.Title);
        Assert.Equal(gems, run.Gems);
        Assert.True(sheet.BuyButton.Click());
        run.Settle();

        Assert.Equal(gems + 208, run.Gems);
        Assert.Equal(0, Bank(run).Gems);
        Assert.Empty(run.Store.UngrantedReceipts());
    }

    [Fact]
    public void A_take_signal_naming_its_own_amount_still_pays_the_bank_and_below_150_nothing_is_sold()
    {
        var run = StartInVillage3(gems: 160);
        int gems = run.Gems;
        // The signal names 5000 gems while the bank holds 160, and 160 is what must be paid.
        var forged = new PiggyBankButtonSignal("x", MarketProductKeys.piggy_bank, [new Payout(PayoutType.Gem, 5000)], null);

        run.Game.Signal.Fire(forged);
        Assert.True(run.Store.Sheet!.BuyButton.Click());
        run.Settle();
        Assert.Equal(gems + 160, run.Gems);

        // One gem short of the limit of 150. The signal opens no sheet and the direct payout is
        // refused too, so neither path moves a count.
        GlobalProperties.PiggyBankGems.Value = 149;
        run.Game.Signal.Fire(forged);
        Assert.Null(run.Store.Sheet);
        Assert.False(run.Controller.Payout(MarketProductKeys.piggy_bank, [new Payout(PayoutType.Gem, 5000)], false, null));
        run.Settle();
        Assert.Equal((gems + 160, 149), (run.Gems, Bank(run).Gems));
    }

    [Fact]
    public void A_paid_take_that_was_never_granted_pays_the_bank_at_the_next_start_once()
    {
        var run = StartInVillage3(gems: 180);
        int gems = run.Gems;
        // Paid on the store's side, and the game gone before the grant.
        Assert.NotNull(run.Backend.RecordReceipt("piggy_bank"));
        // The bank's 180 gems are saved here, so the next start finds both the open receipt and
        // the count to pay it from.
        run.Quit();

        var next = _game.Start();
        next.Settle();

        // The grant has to empty the bank and close the receipt together; a receipt left open
        // would be taken up again at a later start.
        Assert.Equal((gems + 180, 0), (next.Gems, Bank(next).Gems));
        Assert.Empty(next.Store.UngrantedReceipts());
    }

    [Fact]
    public void Its_count_and_opening_survive_a_restart()
    {
        var run = StartInVillage3(gems: 40);
        PiggyBankController.RaiseIncrementPiggyBankGems(1, default, null);
        run.Settle();
        run.Quit();

        // The village is not set again, so the open bank and its 44 gems (40 + 4) come from the
        // save.
        var next = _game.Start();
        next.Host.RunFrames(5);

        Assert.Equal((44, true), (Bank(next).Gems, Bank(next).IsStarted));
        Assert.True(Badge(next).ActiveSelf);
        Assert.Equal(GlobalConstants.SpriteText.GEM + " 44", Badge(next).PiggyBankText);
    }
}
