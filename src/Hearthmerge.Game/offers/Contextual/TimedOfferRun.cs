using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Timers;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.Content;

namespace Hearthmerge.Game.Offers.Contextual;

/// <summary>
/// One kind of timed pack offer: a queue of offer ids, the last-started id, one persisted countdown, a popup
/// and a badge. At most one offer of the kind runs; the owner decides when the next queued one starts.
/// </summary>
public sealed class TimedOfferRun
{
    private readonly TimerType _timerType;
    private readonly OfferBadgeKind _badgeKind;
    private readonly string _popupName;
    private readonly Func<IReadOnlyList<OffersData>> _offers;
    private readonly Func<List<int>> _queue;
    private readonly Func<int> _activeId;
    private readonly Action<int> _setActiveId;
    private readonly Action _save;
    private readonly IKeyValueStore _store;
    private readonly AsyncProcessor _processor;
    private readonly IWallClock _clock;
    private readonly ILog _log;
    private BadgeOffers? _badges;
    private TimedOfferPopup? _popup;

    public TimedOfferRun(TimerType timerType, OfferBadgeKind badgeKind, string popupName, Func<IReadOnlyList<OffersData>> offers,
        Func<List<int>> queue, Func<int> activeId, Action<int> setActiveId, Action save,
        IKeyValueStore store, AsyncProcessor processor, IWallClock clock, ILog log)
    {
        _timerType = timerType;
        _badgeKind = badgeKind;
        _popupName = popupName ?? throw new ArgumentNullException(nameof(popupName));
        _offers = offers ?? throw new ArgumentNullException(nameof(offers));
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
        _activeId = activeId ?? throw new ArgumentNullException(nameof(activeId));
        _setActiveId = setActiveId ?? throw new ArgumentNullException(nameof(setActiveId));
        _save = save ?? throw new ArgumentNullException(nameof(save));
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _processor = processor ?? throw new ArgumentNullException(nameof(processor));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Timer = new GameTimer(timerType, store, processor, clock, log);
    }

    /// <summary>The offer ran out untaken; the offer is null when the content no longer has it.</summary>
    public event Action<OffersData?>? RanOut;

    public GameTimer Timer { get; private set; }
    public bool IsRunning => Timer.IsStarted && !Timer.IsEnded && Timer.IsRunning;
    public IReadOnlyList<int> Queue => _queue();
    public TimedOfferPopup? Popup => _popup;

    /// <summary>The entry of the id started last, ended or not; none while nothing started or the content dropped it.</summary>
    public OffersData? ActiveOffer => Find(_activeId());

    public string BadgeIcon => _activeId() == 0 ? "default" : ActiveOffer?.BadgeSprite ?? "default";

    /// <summary>A game start: a countdown ticking for this scene, and the scene's popup and badge.</summary>
    public void Begin(Lifetime scene, ViewModel views, PopupViewModel popups)
    {
        Timer = new GameTimer(_timerType, _store, _processor, _clock, _log, scene);
        Timer.RemainingTimeCallback += OnTimeLeft;
        Timer.TimeOutCallback += OnTimeOut;
        _badges = views.Find(nameof(BadgeOffers)) as BadgeOffers;
        _badges?.SetIconSource(_badgeKind, () => BadgeIcon);
        _popup = popups.Find(_popupName) as TimedOfferPopup;
        _popup?.Bind(() => ActiveOffer, () => IsRunning);
        _badges?.Hide(_badgeKind);
    }

    /// <summary>Picks the saved countdown up; one that ran out while the game was closed ends here. True while it runs.</summary>
    public bool Resume()
    {
        Timer.TryLoad();
        return IsRunning;
    }

    /// <summary>The running offer's popup (queued) and badge, again.</summary>
    public void ShowRunning()
    {
        if (IsRunning) Show();
    }

    /// <summary>Appends <paramref name="offerId"/> unless it is queued already or is <paramref name="blockedId"/>.</summary>
    public bool Enqueue(int offerId, int? blockedId)
    {
        var queue = _queue();
        if (queue.Contains(offerId) || offerId == blockedId) return false;
        queue.Add(offerId);
        _save();
        return true;
    }

    /// <summary>Starts the oldest queued offer. An id the content no longer has is dropped and nothing starts.</summary>
    public bool StartFromQueue()
    {
        var queue = _queue();
        if (queue.Count == 0 || IsRunning) return false;
        int id = queue[0];
        var offer = Find(id);
        if (offer == null || offer.Duration <= 0)
        {
            _log.Error($"{_timerType}: offer {id} is not in the content (or has no duration); dropped from the queue");
            queue.RemoveAt(0);
            _save();
            return false;
        }
        Timer.Start(offer.Duration);
        _setActiveId(id);
        queue.RemoveAt(0);
        _save();
        Show();
        return true;
    }

    /// <summary>Taken: saved as ended at once, so it neither comes back after a quit nor is announced as run out.</summary>
    public void EndBought()
    {
        if (!IsRunning) return;
        Timer.EndQuietly();
        Close();
    }

    /// <summary>The scene goes. <paramref name="endOffer"/> ends a running offer quietly; otherwise its countdown runs on untouched.</summary>
    public void Leave(bool endOffer)
    {
        Timer.RemainingTimeCallback -= OnTimeLeft;
        Timer.TimeOutCallback -= OnTimeOut;
        if (endOffer && IsRunning) Timer.EndQuietly();
        Timer.Dispose();
        _badges = null;
        _popup = null;
    }

    private OffersData? Find(int id) => id == 0 ? null : _offers().FirstOrDefault(o => o.OfferID == id);

    private void Show()
    {
        _badges?.Show(_badgeKind);
        _popup?.Show();
    }

    private void Close()
    {
        _badges?.Hide(_badgeKind);
        _popup?.Hide();
    }

    private void OnTimeLeft(int seconds)
    {
        if (_badges != null) _badges[_badgeKind].TimerText = TimeHelper.ToDDHHorHHMMorMMSSTextedFormat(seconds);
        if (_popup != null) _popup.TimerText = TimeHelper.ToTimeLeftDDHHorHHMMorMMSSTextedFormat(seconds);
    }

    private void OnTimeOut()
    {
        Close();
        RanOut?.Invoke(ActiveOffer);
    }
}
