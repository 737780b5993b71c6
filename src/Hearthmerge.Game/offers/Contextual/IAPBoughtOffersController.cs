/*
 * Reacts to a successful purchase by ending the running follow-up, if the product is one of this
 * kind, and queueing the next one. The base class subscribes OnPurchaseSuccess for the game's
 * lifetime, and its delayed check at a game start takes offers from the queue.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Timers;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.Products;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.Contextual;

/// <summary>The offers that follow a granted pack.</summary>
public sealed class IAPBoughtOffersController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel,
    ContextualOffersController contextual, IKeyValueStore store, AsyncProcessor processor, IWallClock clock, IAPController iap, ILog log)
    : FollowUpOffersController(signal, viewModel, popupViewModel, contextual, store, processor, clock, iap, log,
        TimerType.IAPBoughtOffer, OfferBadgeKind.OfferBought, nameof(IAPBoughtOfferView), "IAPB", afterGrant: true)
{
    protected override void OnPurchaseSuccess(IAPProduct product)
    {
        CheckPurchase(product);
        // Ending the run keeps its id as last started, so a row leading back to that same offer is
        // still refused.
        CheckAndOpenOfferAfterIAP(product);
    }

    public bool CheckAndOpenOfferAfterIAP(IAPProduct product) => QueueFollowUp(product.Key, row => row.AfterIAPBought);
}
