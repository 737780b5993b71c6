using System.Globalization;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Timers;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.Content;
using Hearthmerge.Game.Offers.Products;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.ChainOffers;

/// <summary>
/// The chain offer's rules: a timed row of cards taken strictly in order, free cards paying at once and paid
/// cards granting their product. The two lists take turns; the first offer comes at a start in village 3 or
/// later, and a new one at the first start an hour or more after the last one ended.
/// </summary>
public sealed class ChainOfferController : GameController, Data.Seams.IChainOfferStatus
{
    public const int FirstVillage = 3;
    public const int RestartAfter = 3600;
    public const float DecisionDelay = 1f;
    public const string FreeReason = "free";

    private readonly List<OffersList> _chainOffers;
    private readonly GameState _gameState;
    private readonly IKeyValueStore _store;
    private readonly AsyncProcessor _processor;
    private readonly IWallClock _clock;
    private readonly IAPController _iap;
    private readonly PrefsHelper _prefs;
    private readonly ILog _log;
    private BadgeOffers? _badgeOffers;
    private ChainOffersView? _chainOffersView;
    private Lifetime? _scene;

    public ChainOfferController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel, List<OffersList> chainOffers,
        GameState gameState, IKeyValueStore store, AsyncProcessor processor, IWallClock clock, IAPController iap, PrefsHelper prefs, ILog log)
        : base(signal, viewModel, popupViewModel)
    {
        _chainOffers = chainOffers ?? throw new ArgumentNullException(nameof(chainOffers));
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _processor = processor ?? throw new ArgumentNullException(nameof(processor));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _iap = iap ?? throw new ArgumentNullException(nameof(iap));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        ChainOfferData = new ChainOfferData(store, log);
        Timer = new GameTimer(TimerType.ChainOffers, store, processor, clock, log);
    }

    public ChainOfferData ChainOfferData { get; }

    /// <summary>The offer's countdown; the notifications read it too.</summary>
    public GameTimer Timer { get; private set; }

    /// <summary>A card was taken: free at once, paid once its grant came. The view plays it out.</summary>
    public event Action<Card, bool>? CardTaken;

    /// <summary>The player confirmed a paid card's result popup with its continue button.</summary>
    public event Action<Card>? PaidCardConfirmed;

    /// <summary>Once a second while the offer runs, with its countdown text.</summary>
    public event Action<string>? TimeLeft;

    public bool IsRunning => Timer.IsStarted && !Timer.IsEnded && Timer.IsTicking;
    public int ListIndex => ChainOfferData.ChainOfferListIndex;
    public int SecondsLeft => Timer.RemainingTime;
    public OffersList? CurrentList => _chainOffers.Count > ChainOfferData.ChainOfferListIndex ? _chainOffers[ChainOfferData.ChainOfferListIndex] : null;
    public IReadOnlyList<Card> Cards => CurrentList?.Cards ?? (IReadOnlyList<Card>)Array.Empty<Card>();
    public Card? CurrentCard => CardAt(ChainOfferData.CurrentCardIndex);
    public bool AllCardsTaken => Cards.Count > 0 && ChainOfferData.CurrentCardIndex >= Cards.Count;

    private int Village => _gameState.ThemeState.Village.Value;
    private int Now => TimeHelper.UnixSeconds(_clock);

    public Card? CardAt(int index) => index >= 0 && index < Cards.Count ? Cards[index] : null;

    public string GetTitleOffer() => CurrentList?.Title ?? "";
    public ColorBytes GetBackgroundColor() => CurrentList?.BackgroundColor ?? new ColorBytes();
    public ColorFloats GetTitleMatterialColor() => CurrentList?.TitleColor ?? new ColorFloats();
    public string GetTitleBackground() => CurrentList?.TitleSprite ?? "";
    public int ReturnOfferDuration() => CurrentList?.OfferDuration ?? 0;
    public string ReturnBadgeIcon() => CurrentList?.BadgeIcon ?? "default";

    protected override void GameInitialized()
    {
        _scene = _processor.CurrentLifetime;
        Timer = new GameTimer(TimerType.ChainOffers, _store, _processor, _clock, _log, _scene);
        ChainOfferData.GetData(list => list < _chainOffers.Count ? _chainOffers[list].Cards.Count : 0);
        _badgeOffers = null;
        _chainOffersView = null;
        FindViews();
        Timer.RemainingTimeCallback += OnTimeLeft;
        Timer.TimeOutCallback += TimerAdEnded;
        _iap.SubscribePurchaseSuccess(OnPurchaseSuccess, GameLifetime);
        _iap.SubscribeButtonPressedPurchaseSuccess(OnButtonPressedPurchaseSuccess, GameLifetime);
        _processor.Delay(DecisionDelay, () =>
        {
            if (Village > FirstVillage - 1 && !Timer.IsStarted) CheckAndStartChainOffersPack();
        }, _scene);
        HideAll();
    }

    /// <summary>The saved record stays as it is; only this scene's tick and listeners go.</summary>
    protected override void GameDispose()
    {
        Timer.RemainingTimeCallback -= OnTimeLeft;
        Timer.TimeOutCallback -= TimerAdEnded;
        Timer.Dispose();
    }

    /// <summary>The start, resume and restart decision at a game start.</summary>
    public void CheckAndStartChainOffersPack()
    {
        FindViews();
        if (_chainOffers.Count != 2 || _chainOffers.Exists(l => l.Cards.Count == 0 || l.OfferDuration <= 0))
        {
            _log.Error("The chain offer needs two lists with cards and a duration; none is offered");
            return;
        }
        bool loaded = Timer.TryLoad();
        if (loaded)
        {
            if (Timer.IsStarted && !Timer.IsEnded) ShowOffer();
            return;
        }
        if (!Timer.IsStarted && !Timer.IsEnded)
        {
            if (Village < FirstVillage) return;
            Start();
            return;
        }
        if (Timer.IsStarted && Timer.IsEnded)
        {
            if (Now < Timer.EndedAt + RestartAfter) return;
            ChainOfferData.ResetData(_prefs);
            Start();
        }
    }

    /// <summary>Takes the current card when it is free: it is counted taken and saved before anything is paid.</summary>
    public bool TakeFree()
    {
        var card = CurrentCard;
        if (card is not { PaymentType: PaymentType.Free } || !IsRunning) return false;
        ChainOfferData.IncrementCard();
        foreach (var reward in card.RewardItemIds)
        {
            for (int i = 0, n = ParseAmount(reward.RewardAmount); i < n; i++)
                Signal.Fire(new PayoutCommandSignal(reward.RewardId, IAPController.PaidPackReason));
        }
        Pay(PayoutType.Energy, card.Energy);
        Pay(PayoutType.Gem, card.Gems);
        Pay(PayoutType.Tokens, card.Tokens);
        CardTaken?.Invoke(card, false);
        EndIfAllTaken();
        return true;
    }

    /// <summary>Whether a press on the current card's paid button may ask the store.</summary>
    public bool CanBuyCurrent(MarketProductKeys product) =>
        IsRunning && CurrentCard is { PaymentType: PaymentType.RealMoney } card && card.Product == product;

    public static int ParseAmount(string? text) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 0;

    private void Pay(PayoutType type, string amount)
    {
        if (string.IsNullOrEmpty(amount)) return;
        int n = ParseAmount(amount);
        if (n > 0) Signal.Fire(new PayoutCommandSignal(type, n, FreeReason, null, true));
    }

    /// <summary>The scene's views may register after the controllers start; they are looked up until found.</summary>
    private void FindViews()
    {
        if (_badgeOffers == null && ViewModel.Find(nameof(BadgeOffers)) is BadgeOffers badges)
        {
            _badgeOffers = badges;
            badges.SetIconSource(OfferBadgeKind.ChainOffer, ReturnBadgeIcon);
        }
        if (_chainOffersView == null && PopupViewModel.Find(nameof(ChainOffersView)) is ChainOffersView view)
        {
            _chainOffersView = view;
            view.Bind(this);
        }
    }

    private void Start()
    {
        ShowOffer();
        Timer.Start(ReturnOfferDuration());
    }

    private void ShowOffer()
    {
        _badgeOffers?.ShowChainOfferBadge();
        _chainOffersView?.Show();
    }

    private void OnTimeLeft(int seconds)
    {
        string text = TimeHelper.ToDDHHorHHMMorMMSSTextedFormat(seconds);
        if (_badgeOffers != null) _badgeOffers[OfferBadgeKind.ChainOffer].TimerText = text;
        TimeLeft?.Invoke(text);
    }

    private void TimerAdEnded()
    {
        Signal.Fire(new OfferEndedSignal(MarketProductKeys.ChainOffers));
        _badgeOffers?.HideChainOffer();
        if (CurrentCard != null) _chainOffersView?.Hide();
    }

    /// <summary>
    /// Only the grant of the current paid card advances the chain, once: a second grant of a card already taken,
    /// or of any other product, moves nothing.
    /// </summary>
    private void OnPurchaseSuccess(IAPProduct product)
    {
        if (!product.Key.ToString().Contains("_Card", StringComparison.Ordinal)) return;
        if (CurrentCard is not { PaymentType: PaymentType.RealMoney } card || card.Product != product.Key) return;
        ChainOfferData.IncrementCard();
        CardTaken?.Invoke(card, true);
        EndIfAllTaken();
    }

    private void OnButtonPressedPurchaseSuccess(IAPProduct product)
    {
        if (!product.Key.ToString().Contains("_Card", StringComparison.Ordinal)) return;
        var card = CardAt(ChainOfferData.CurrentCardIndex - 1);
        if (card != null && card.Product == product.Key) PaidCardConfirmed?.Invoke(card);
    }

    /// <summary>Every card taken: the offer ends within a second (announced like a run-out one) and its badge goes.</summary>
    private void EndIfAllTaken()
    {
        if (!AllCardsTaken) return;
        if (Timer.IsStarted && !Timer.IsEnded) Timer.Stop();
        _badgeOffers?.HideChainOffer();
    }

    private void HideAll()
    {
        _badgeOffers?.HideChainOffer();
        if (AllCardsTaken) _chainOffersView?.ShowCongradulationsPopup();
    }
}
