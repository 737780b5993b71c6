/*
 * Drives PurchaseService against a ScriptedStore, while the grants go through the controller,
 * player and save manager of a running game. There are two ways in: Buy sends a request to the
 * store and grants on a purchased outcome, and RedeemPending grants receipts that were paid but
 * never granted. Grants may land some frames later, so the tests call Settle before reading
 * balances. xUnit makes a new instance for each case, so each one has its own game.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Offers.Shop;
using Hearthmerge.Platform.Store;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Offers;

/// <summary>The buy road over a scripted store, in the running game.</summary>
public sealed class PurchaseServiceTests : IDisposable
{
    private readonly OffersGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The store is the one scripted part; the rest comes from the run, so a grant changes the same
    /// balances the test reads.
    /// </summary>
    private static PurchaseService Service(OffersRun run, IPurchaseStore store) =>
        new(store, run.Controller, run.Player, run.Get<SaveManager>(), GlobalConstants.SaveGate, run.Get<ILog>());

    [Theory]
    [InlineData(PurchaseOutcome.Cancelled)]
    [InlineData(PurchaseOutcome.Failed)]
    public void A_purchase_that_does_not_go_through_grants_nothing_and_raises_nothing(PurchaseOutcome outcome)
    {
        var run = _game.Start();
        var store = new ScriptedStore().Then(outcome);
        int gems = run.Gems, raised = 0;
        run.Controller.OnPurchaseSuccess += _ => raised++;

        // Buy returns true even for a cancelled or failed outcome: it tells that the request went
        // to the store, not that it was paid.
        Assert.True(Service(run, store).Buy(MarketProductKeys.gems_small));
        run.Settle();

        Assert.Equal("gems_small", Assert.Single(store.Requests).Id);
        Assert.Equal((gems, 0), (run.Gems, raised));
        Assert.False(run.Result.ActiveSelf);
    }

    [Fact]
    public void The_sheet_is_told_the_pack_its_price_label_and_contents_from_the_product_table()
    {
        var run = _game.Start();
        var store = new ScriptedStore().Then(PurchaseOutcome.Purchased);

        Service(run, store).Buy(MarketProductKeys.special_bundle);
        run.Settle();

        var product = Assert.Single(store.Requests);
        Assert.Equal(("Bundle", "$4.99", true), (product.Title, product.PriceLabel, product.Consumable));
        Assert.Equal(["10 energy", "1 gems", "2 x chest_2"], product.Contents);
        // An empty list here means the purchase ran through to its end: the receipt was written,
        // granted and then marked.
        Assert.Empty(store.UngrantedReceipts());
    }

    [Fact]
    public void A_receipt_left_ungranted_is_granted_once_however_often_the_start_asks()
    {
        var run = _game.Start();
        var store = new ScriptedStore().Then(PurchaseOutcome.Purchased);
        var service = Service(run, store);
        int gems = run.Gems;
        // Paid through a service that went away before it could grant: the receipt alone remains.
        store.Purchase(new StoreProduct("gems_small", "", "", []), (_, _) => { });

        // The second call comes before Settle, when the gems may still be on their way, and the
        // third after it. Both must find nothing to do, or the balance would rise by 60 and not by
        // 30.
        Assert.Equal(1, service.RedeemPending());
        Assert.Equal(0, service.RedeemPending());
        run.Settle();
        Assert.Equal(0, service.RedeemPending());
        Assert.Equal(gems + 30, run.Gems);
    }

    /// <summary>
    /// "7" is text that Enum.TryParse accepts as a number, "not_a_product" is no key at all, and
    /// "royal_bundle" is a declared key for which this game has no row.
    /// </summary>
    [Theory]
    [InlineData("7")]
    [InlineData("not_a_product")]
    [InlineData("royal_bundle")]
    public void A_receipt_for_nothing_the_table_sells_stays_ungranted(string productId)
    {
        var run = _game.Start();
        var store = new ScriptedStore().Then(PurchaseOutcome.Purchased);
        var service = Service(run, store);
        store.Purchase(new StoreProduct(productId, "", "", []), (_, _) => { });
        int raised = 0;
        run.Controller.OnPurchaseSuccess += _ => raised++;

        Assert.Equal(0, service.RedeemPending());
        Assert.Equal(0, raised);
        // The receipt must stay open: marking it would lose a paid purchase that nothing was given
        // for.
        Assert.Single(store.UngrantedReceipts());
    }
}
