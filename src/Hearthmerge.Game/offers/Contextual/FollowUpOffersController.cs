using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Timers;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.Content;
using Hearthmerge.Game.Offers.Products;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.Contextual;

/// <summary>
/// Offers that follow another one, as the content's follow-up table says. A follow-up waits in its queue and
/// shows at a game start, one of the kind at a time; one queued or shown last is not queued again.
/// </summary>
public abstract class FollowUpOffersController : GameController
{
    public const float ShowDelay = 2f;

    private readonly ContextualOffersController _contextual;
    private readonly AsyncProcessor _processor;
    private readonly IAPController _iap;
    private readonly string _ownProducts;
    private Lifetime? _scene;

    protected FollowUpOffersController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel,
        ContextualOffersController contextual, IKeyValueStore store, AsyncProcessor processor, IWallClock clock, IAPController iap, ILog log,
        TimerType timerType, OfferBadgeKind badgeKind, string popupName, string ownProducts, bool afterGrant)
        : base(signal, viewModel, popupViewModel)
    {
        _contextual = contextual ?? throw new ArgumentNullException(nameof(contextual));
        _processor = processor ?? throw new ArgumentNullException(nameof(processor));
        _iap = iap ?? throw new ArgumentNullException(nameof(iap));
        _ownProducts = ownProducts;
        AfterGrant = afterGrant;
        Run = new TimedOfferRun(timerType, badgeKind, popupName, () => _contextual.OffersLists.GeneralOfferList,
            () => afterGrant ? Data.OfferBoughtOffersQueue : Data.OfferExpiredOffersQueue,
            () => afterGrant ? Data.ActiveOfferBoughtOffer : Data.ActiveOfferExpiredOffer,
            id => { if (afterGrant) Data.SetActiveOfferBoughtOfferID(id); else Data.SetActiveOfferExpiredOfferID(id); },
            () => Data.Save(), store, processor, clock, log);
        Run.RanOut += OnRanOut;
    }

    public TimedOfferRun Run { get; }

    /// <summary>True for the offers that follow a grant; false for those that follow an offer that ran out.</summary>
    public bool AfterGrant { get; }

    protected ContextualOffersData Data => _contextual.ContextualOffersData;

    protected OffersLists Lists => _contextual.OffersLists;

    public OffersData? ActiveOffer => Run.ActiveOffer;

    public string BadgeIcon => Run.BadgeIcon;

    protected override void GameInitialized()
    {
        _scene = _processor.CurrentLifetime;
        _iap.SubscribePurchaseSuccess(OnPurchaseSuccess, GameLifetime);
        Listen(_scene);
        Run.Begin(_scene, ViewModel, PopupViewModel);
        Run.Resume();
        _processor.Delay(ShowDelay, () =>
        {
            if (Run.IsRunning) Run.ShowRunning();
            else if (Run.Queue.Count > 0) Run.StartFromQueue();
        }, _scene);
    }

    /// <summary>
    /// After a grant the running follow-up is lost with the scene, ended quietly; after a run-out one, the
    /// countdown goes on untouched and the offer shows again at the next start.
    /// </summary>
    protected override void GameDispose()
    {
        Run.Leave(endOffer: AfterGrant);
    }

    /// <summary>Extra triggers of the kind, held for the scene.</summary>
    protected virtual void Listen(Lifetime scene)
    {
    }

    protected virtual void OnPurchaseSuccess(IAPProduct product) => CheckPurchase(product);

    /// <summary>Taking a product of the kind ends the running follow-up quietly.</summary>
    public void CheckPurchase(IAPProduct product)
    {
        ArgumentNullException.ThrowIfNull(product);
        if (product.Key.ToString().Contains(_ownProducts, StringComparison.Ordinal)) Run.EndBought();
    }

    /// <summary>Queues the follow-up the table gives for <paramref name="product"/>; false when there is none or it is queued or shown last.</summary>
    protected bool QueueFollowUp(MarketProductKeys product, Func<OfferAfterIAPBoughtORExpired, MarketProductKeys> followUp)
    {
        var row = Lists.IAPOffers.FirstOrDefault(r => r.Product == product);
        if (row == null) return false;
        var next = followUp(row);
        if (next == MarketProductKeys.No_offers) return false;
        var offer = Lists.GeneralOfferList.FirstOrDefault(o => o.Product == next);
        if (offer == null) return false;
        int active = AfterGrant ? Data.ActiveOfferBoughtOffer : Data.ActiveOfferExpiredOffer;
        return Run.Enqueue(offer.OfferID, active);
    }

    /// <summary>
    /// A follow-up that ran out is announced like any timed offer. The one after a grant waits for the end of
    /// the frame, so the run-out kind, which starts after it, is listening by then.
    /// </summary>
    private void OnRanOut(OffersData? offer)
    {
        if (offer == null) return;
        var ended = new OfferEndedSignal(offer.Product);
        if (AfterGrant) _processor.Delay(0f, () => Signal.Fire(ended), _scene);
        else Signal.Fire(ended);
    }
}
