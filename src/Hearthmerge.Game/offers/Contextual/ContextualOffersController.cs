using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Timers;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.Content;
using Hearthmerge.Game.Offers.Products;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.Contextual;

/// <summary>
/// Village and milestone offers: a new village or an unlocked milestone queues the content's offer for it,
/// each kind runs one offer at a time on its own countdown, popup and badge. Buying ends an offer quietly;
/// running out announces it with <see cref="OfferEndedSignal"/>, which may bring a follow-up.
/// </summary>
public sealed class ContextualOffersController : GameController
{
    public const float ResumeDelay = 1.5f;

    private readonly OffersLists _offersLists;
    private readonly GameState _gameState;
    private readonly IKeyValueStore _store;
    private readonly AsyncProcessor _processor;
    private readonly IAPController _iap;
    private readonly ILog _log;
    private Lifetime? _scene;
    private Lifetime? _listening;

    public ContextualOffersController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel, OffersLists offersLists,
        GameState gameState, IKeyValueStore store, AsyncProcessor processor, IWallClock clock, IAPController iap, ILog log)
        : base(signal, viewModel, popupViewModel)
    {
        _offersLists = offersLists ?? throw new ArgumentNullException(nameof(offersLists));
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _processor = processor ?? throw new ArgumentNullException(nameof(processor));
        _iap = iap ?? throw new ArgumentNullException(nameof(iap));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        ContextualOffersData = new ContextualOffersData(store, log);
        Village = new TimedOfferRun(TimerType.VillageStartedOffer, OfferBadgeKind.VillageOffer, nameof(VillageCompletedOfferView),
            () => _offersLists.VillageOffersList, () => ContextualOffersData.VillageCompletedOfferQueue,
            () => ContextualOffersData.ActiveVillageCompletedOffer, id => ContextualOffersData.SetActiveVillageCompletedOfferID(id),
            () => ContextualOffersData.Save(), store, processor, clock, log);
        Milestone = new TimedOfferRun(TimerType.MilestoneOpenOffer, OfferBadgeKind.MilestoneOffer, nameof(MilestoneOfferView),
            () => _offersLists.MilestoneOffersList, () => ContextualOffersData.MilestoneOfferQueue,
            () => ContextualOffersData.ActiveMilestoneOffer, id => ContextualOffersData.SetActiveMilestoneOfferID(id),
            () => ContextualOffersData.Save(), store, processor, clock, log);
        Village.RanOut += AnnounceEnd;
        Milestone.RanOut += AnnounceEnd;
    }

    /// <summary>The record this controller and the follow-up offers share; each game start loads it afresh.</summary>
    public ContextualOffersData ContextualOffersData { get; private set; }

    public TimedOfferRun Village { get; }
    public TimedOfferRun Milestone { get; }

    public OffersLists OffersLists => _offersLists;

    public OffersData? ReturnActiveOfferVillageCompletedOfferData() => Village.ActiveOffer;
    public OffersData? ReturnActiveOfferMilestoneOfferData() => Milestone.ActiveOffer;
    public string ReturnVillageStartedBadgeIcon() => Village.BadgeIcon;
    public string ReturnMilestoneOfferBadgeIcon() => Milestone.BadgeIcon;

    protected override void GameInitialized()
    {
        _scene = _processor.CurrentLifetime;
        ContextualOffersData = new ContextualOffersData(_store, _log);
        ContextualOffersData.GetData();
        _listening = GameLifetime.CreateChild("contextual offers");
        _iap.SubscribePurchaseSuccess(CheckPurchase, _listening);
        Village.Begin(_scene, ViewModel, PopupViewModel);
        Milestone.Begin(_scene, ViewModel, PopupViewModel);
        _processor.Delay(ResumeDelay, Resume, _scene);
    }

    /// <summary>Leaving the scene ends the running offers quietly: no follow-up comes of them.</summary>
    protected override void GameDispose()
    {
        // Deaf before the offers are ended.
        _listening?.End();
        _listening = null;
        Village.Leave(endOffer: true);
        Milestone.Leave(endOffer: true);
    }

    /// <summary>The start's second look: resume or start each kind, then hear new villages and milestones.</summary>
    private void Resume()
    {
        if (Village.Resume()) Village.ShowRunning();
        else if (Village.Queue.Count > 0) GetAndShowVillageOfferFromQueue();
        if (Milestone.Resume()) Milestone.ShowRunning();
        else if (Milestone.Queue.Count > 0) GetAndShowMilestoneOfferFromQueue();
        if (_listening is not { } listening) return;
        _gameState.ThemeState.Village.AddListener(AddOfferToVillageQueue, listening);
        Globals.MilestoneStateChanged.Subscribe(AddOfferToMilestoneQueue, listening);
    }

    /// <summary>Waits for the village list that a village change opens, then starts the oldest queued village offer.</summary>
    public void GetAndShowVillageOfferFromQueue() =>
        _processor.WhenFalse(() => GlobalProperties.OpenVillagePopup, () => Village.StartFromQueue(), _scene);

    public void GetAndShowMilestoneOfferFromQueue() => Milestone.StartFromQueue();

    /// <summary>
    /// The village value notifies on every write, an unchanged one too: an offer already queued, or the one
    /// running, is not queued again.
    /// </summary>
    public void AddOfferToVillageQueue(int village)
    {
        var offer = _offersLists.VillageOffersList.FirstOrDefault(o => o.Village == village);
        if (offer == null) return;
        int? running = Village.IsRunning ? ContextualOffersData.ActiveVillageCompletedOffer : null;
        if (!Village.Enqueue(offer.OfferID, running)) return;
        if (!Village.IsRunning) GetAndShowVillageOfferFromQueue();
    }

    public void AddOfferToMilestoneQueue(MilestoneStatus status)
    {
        ArgumentNullException.ThrowIfNull(status);
        var offer = _offersLists.MilestoneOffersList.FirstOrDefault(o => o.Milestone == status.Id);
        if (offer == null) return;
        int? running = Milestone.IsRunning ? ContextualOffersData.ActiveMilestoneOffer : null;
        if (!Milestone.Enqueue(offer.OfferID, running)) return;
        if (!Milestone.IsRunning) GetAndShowMilestoneOfferFromQueue();
    }

    /// <summary>The follow-up keys carry the same words, so taking one of those ends a running offer of the kind too.</summary>
    private void CheckPurchase(IAPProduct product)
    {
        string name = product.Key.ToString();
        if (name.Contains("VillageOffer", StringComparison.Ordinal)) Village.EndBought();
        if (name.Contains("MilestoneOffer", StringComparison.Ordinal)) Milestone.EndBought();
    }

    private void AnnounceEnd(OffersData? offer)
    {
        if (offer != null) Signal.Fire(new OfferEndedSignal(offer.Product));
    }
}
