/*
 * Turns the signal that an offer ended into a queued follow-up. The base class calls Listen before
 * it resumes the saved countdown, so this controller also hears its own offer run out during that
 * step, and one expired offer can lead to another.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Timers;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.Contextual;

/// <summary>The offers that follow a timed offer that ran out untaken.</summary>
public sealed class IAPExpiredOffersController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel,
    ContextualOffersController contextual, IKeyValueStore store, AsyncProcessor processor, IWallClock clock, IAPController iap, ILog log)
    : FollowUpOffersController(signal, viewModel, popupViewModel, contextual, store, processor, clock, iap, log,
        TimerType.IAPExpiredOffer, OfferBadgeKind.OfferExpired, nameof(IAPExpiredOfferView), "IAPE", afterGrant: false)
{
    protected override void Listen(Lifetime scene) => Signal.Subscribe<OfferEndedSignal>(CheckAndStartExpiredOffer, scene);

    /// <summary>
    /// If offer 8 ran out here and its row leads to 8 again, nothing is queued, because 8 is still
    /// the last-started id.
    /// </summary>
    public void CheckAndStartExpiredOffer(OfferEndedSignal signal) => QueueFollowUp(signal.Offer, row => row.AfterIAPExpierd);
}
