/*
 * Drives the coins event from the saved record to the badge, the task card and the popups. StartUp
 * makes the CoinsEvent, and DelayedStartUp wires the buttons, settles an event that ended while
 * the game was closed, or starts the one-second tick and the coin listener. The tick then moves
 * the event through coming soon, start and timeout, while credited coins become points once the
 * board page shows. Nearly every change ends in BuildUI, which redraws from the record. StartUp
 * can run more than once in a scene, so wiring, tick and subscription all guard against doubling.
 */
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.Content;
using Hearthmerge.Game.Offers.Shop;
using Hearthmerge.Game.Progression.Tasks;

namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>
/// Runs the weekly coins event in the game scene: announces it, starts it on the first tick of its window,
/// turns credited coins into points, pays what is full and shows its end, during play or at the next start.
/// </summary>
public sealed class CoinsEventController : GameController
{
    public const float StartupDelay = 1.1f;
    public const float UnlockDelay = 5.1f;
    public const float BadgeDelay = 1f;
    public const float RestartDelay = 0.5f;
    public const float PointsDelay = 0.5f;
    public const int ComingSoonOrder = 1000;
    public const int EventPopupOrder = 1001;
    public const string PayoutReason = "coins_event";

    private readonly AsyncProcessor _processor;
    private readonly GameState _gameState;
    private readonly CoinsEventData _data;
    private readonly EventManager _events;
    private readonly PrefsHelper _prefs;
    private readonly ItemsCatalog _catalog;
    private readonly SpriteLoader _sprites;
    private readonly ILog _log;
    private RoutineHandle? _tick;
    /// <summary>
    /// Non-null while the village is still too low for the event; it owns the village listener, so
    /// ending it removes that listener.
    /// </summary>
    private Lifetime? _villageWait;
    /// <summary>
    /// Guards the coin subscription, since a second one would credit the same coins twice.
    /// </summary>
    private bool _listening;
    /// <summary>
    /// True once the coming-soon stage has been announced; it makes the tick announce the stage
    /// once and tidy up once when it ends.
    /// </summary>
    private bool _isComingSoonInit;
    /// <summary>
    /// Set when points moved and consumed by the next BuildUI, which scrolls the task panel to its
    /// beginning.
    /// </summary>
    private bool _needScroll;

    public CoinsEventController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel, AsyncProcessor processor,
        GameState gameState, CoinsEventData data, EventManager events, PrefsHelper prefs, ItemsCatalog catalog, SpriteLoader sprites,
        ILog log)
        : base(signal, viewModel, popupViewModel)
    {
        _processor = processor ?? throw new ArgumentNullException(nameof(processor));
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _data = data ?? throw new ArgumentNullException(nameof(data));
        _events = events ?? throw new ArgumentNullException(nameof(events));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
    }

    public int GameInitializedCount { get; private set; }
    public int GameDisposeCount { get; private set; }

    /// <summary>Made at each start-up, on the saved state of that moment: a loaded save replaces the record.</summary>
    public CoinsEvent? Event { get; private set; }

    public bool IsTicking => _tick != null;

    private int Village => _gameState.ThemeState.Village.Value;
    /// <summary>
    /// Views are looked up at each use and come back null when not registered, so callers use
    /// null-conditional access.
    /// </summary>
    private CoinsEventBadge? Badge => ViewModel.Find(nameof(CoinsEventBadge)) as CoinsEventBadge;
    private CoinsEventView? Card => ViewModel.Find(nameof(CoinsEventView)) as CoinsEventView;
    private TaskPanelView? TaskPanel => ViewModel.Find(nameof(TaskPanelView)) as TaskPanelView;
    private CoinsEventPopupView? Popup => PopupViewModel.Find(nameof(CoinsEventPopupView)) as CoinsEventPopupView;
    private ComingSoonCoinsEvenPopupView? ComingSoonPopup => PopupViewModel.Find(nameof(ComingSoonCoinsEvenPopupView)) as ComingSoonCoinsEvenPopupView;
    private CoinsEventRewardPopup? RewardPopup => PopupViewModel.Find(nameof(CoinsEventRewardPopup)) as CoinsEventRewardPopup;
    private Lifetime Scene => _processor.CurrentLifetime;

    protected override void GameInitialized()
    {
        GameInitializedCount++;
        StartUp();
    }

    protected override void GameDispose()
    {
        GameDisposeCount++;
        StopTick();
        // The listeners end with the game lifetime, just after this.
        _listening = false;
        _villageWait = null;
    }

    private void StartUp()
    {
        // A fresh event over the current saved state; every later step reads Event, so this must
        // come before the delayed part is scheduled.
        Event = new CoinsEvent(_data, _gameState.EventsState.CoinsEventState, _events, _prefs, _log);
        Badge?.SetActive(false);
        Card?.SetActive(false);
        if (Popup is { } popup) popup.Data = _data;
        _processor.Delay(StartupDelay, DelayedStartUp, Scene);
    }

    private void DelayedStartUp()
    {
        var e = Event!;
        if (!CoinsEvent.IsUnlockedIn(Village))
        {
            // StartUp may come back here with the village still locked, so an existing wait is
            // kept and no second listener is added.
            if (_villageWait == null)
            {
                _villageWait = GameLifetime.CreateChild("coins event village wait");
                _gameState.ThemeState.Village.AddListener(OnVillageChanged, _villageWait);
            }
            return;
        }
        // The village is high enough now, so the listener goes; otherwise each later village
        // change would run the start-up again.
        _villageWait?.End();
        _villageWait = null;

        if (Card is { } card)
        {
            card.SetProgress(0, 0);
            // Cleared first because this method can run again in the same scene, and stacked
            // handlers would collect more than once per press.
            card.CompleteButton.OnClick.RemoveAllListeners();
            card.CompleteButton.OnClick.AddListener(() => CollectRewards(false));
            card.OpenEventButton.OnClick.RemoveAllListeners();
            card.OpenEventButton.OnClick.AddListener(() => CollectRewards(true));
        }
        if (Popup is { } popup)
        {
            popup.LetsGoButton.OnClick.RemoveAllListeners();
            popup.LetsGoButton.OnClick.AddListener(() =>
            {
                popup.Hide();
                MainScreenLookup.Find(ViewModel)?.ToGameBoard();
            });
        }
        if (e.IsInRangeComingSoon)
        {
            _processor.Delay(BadgeDelay, () => Badge?.SetActive(true), Scene);
            WireBadge(QueueComingSoon);
        }
        else if (e.IsInRange)
        {
            WireBadge(ShowPopup);
        }
        BuildUI();

        // An event that ran out while the game was closed is paid and closed before anything else;
        // the tick and the coin listener are left to the next start-up.
        if (e.EndedWhileClosed)
        {
            Timeout();
            // StartUp is hooked to the end of the popup queue only after a short delay, so that
            // the popups Timeout asks for can enter the queue first.
            _processor.Delay(RestartDelay, () => AsyncProcessor.PopUpQueueFinished += StartUp, Scene);
            return;
        }
        UpdatePoints();
        // A tick that is already running is kept, so repeated start-ups don't make the countdown
        // step twice a second.
        _tick ??= _processor.EverySecond(OnOneSecondUpdate, Scene);
        if (!_listening)
        {
            Globals.OnTokensCollected.Subscribe(OnTokensCollected, GameLifetime);
            _listening = true;
        }
    }

    /// <summary>
    /// Fires for any village change, and DelayedStartUp decides whether it is enough. With
    /// StartUp's own delay, wiring happens 5.1 + 1.1 = 6.2 seconds after the change.
    /// </summary>
    private void OnVillageChanged(int village) => _processor.Delay(UnlockDelay, StartUp, Scene);

    private void OnOneSecondUpdate()
    {
        var e = Event!;
        // Runs before the window check so that, on the tick where the event opens, the coming-soon
        // popup is hidden before the event popup is queued.
        ComingSoonStep(e);
        if (e.IsInRange)
        {
            // The first tick inside the window starts the event and returns; the countdown texts
            // follow from the next tick.
            if (!e.State.IsStarted)
            {
                StartEvent();
                return;
            }
            string left = TimeHelper.ToDDHHorHHMMorMMSSTextedFormat(ClampSeconds(e.RemainingTime));
            Badge?.SetTimer(left);
            Card?.SetTimer(left);
            Popup?.SetTimer(left);
        }
        else if (e.IsEnded && e.State.IsStarted)
        {
            Timeout();
        }
    }

    private void ComingSoonStep(CoinsEvent e)
    {
        if (e.IsInRangeComingSoon)
        {
            string left = TimeHelper.ToDDHHorHHMMorMMSSTextedFormat(ClampSeconds(e.RemainingTimeComingSoon));
            Badge?.SetTimer(left);
            ComingSoonPopup?.SetTimer(left);
            // The countdown above is refreshed on every tick, while the announcement below happens
            // once per coming-soon stage.
            if (_isComingSoonInit) return;
            _processor.Delay(BadgeDelay, () => Badge?.SetActive(true), Scene);
            WireBadge(QueueComingSoon);
            _processor.Delay(0f, QueueComingSoon, Scene);
            if (!_prefs.GetIsCoinsEventComingSoonShown()) _prefs.SetCoinsEventComingSoonShown();
            _isComingSoonInit = true;
        }
        else if (_isComingSoonInit)
        {
            _isComingSoonInit = false;
            // The badge stays up if the event window follows directly, and goes if it doesn't.
            Badge?.SetActive(e.IsInRange);
            ComingSoonPopup?.Hide();
        }
    }

    private void StartEvent()
    {
        // The record must be started before the UI is rebuilt from it; the badge press then
        // switches from the coming-soon popup to the event popup.
        Event!.Start();
        Badge?.SetActive(true);
        WireBadge(ShowPopup);
        BuildUI(animate: false);
        Popup?.EnableUpdateView();
        QueueEventPopup();
    }

    private void OnTokensCollected(int collected)
    {
        var e = Event;
        // Coins earned outside the window or after the last level give no points.
        if (e == null || !e.IsInRange || e.IsMaxLevel) return;
        if (e.AddCoins(collected)) Card?.PlayCoinPunchAnimation();
        UpdatePoints();
    }

    /// <summary>Points move on the board page, half a second after it shows, so the player sees them land.</summary>
    private void UpdatePoints()
    {
        // On the board page the points move at once; elsewhere a wait is set, and MovePoints runs
        // half a second after the page shows. Several waits may pile up, which is why MovePoints
        // punches the card only when something moved.
        if (GlobalProperties.IsOnGameBoard.Value)
        {
            MovePoints();
            return;
        }
        _processor.WhenTrue(() => GlobalProperties.IsOnGameBoard.Value, () => _processor.Delay(PointsDelay, MovePoints, Scene), Scene);
    }

    private void MovePoints()
    {
        var e = Event!;
        if (e.MovePoints() > 0)
        {
            // Has to be set before Completed or EventUpdate below, because both call BuildUI,
            // which reads and clears it.
            _needScroll = true;
            Card?.PlayCardPunchAnimation();
        }
        if (e.IsMaxLevel) Completed();
        else EventUpdate();
    }

    /// <summary>
    /// A badge press with a reward waiting collects it, which also queues the event popup if
    /// something was paid; otherwise the popup just opens.
    /// </summary>
    private void ShowPopup()
    {
        if (Event!.IsRewardWaiting) CollectRewards(false);
        else QueueEventPopup();
    }

    /// <summary>
    /// Pays the full milestones and redraws. The event popup follows when the caller asks for it or
    /// something was paid, so the card's complete button, which passes false, opens it only after a
    /// payment.
    /// </summary>
    public void CollectRewards(bool showPopup)
    {
        var e = Event;
        if (e == null || e.IsCompleted) return;
        var paid = e.Collect();
        Pay(paid);
        if (e.IsCompleted) Completed();
        else EventUpdate();
        if (showPopup || paid.Count > 0) QueueEventPopup();
    }

    private void Pay(IReadOnlyList<PaidMilestone> paid)
    {
        foreach (var milestone in paid)
        {
            var icons = new List<Sprite?>();
            foreach (var id in milestone.ItemIds)
            {
                Signal.Fire(new PayoutCommandSignal(id, PayoutReason));
                // The payout signal goes out for every id, but an id missing from the catalog has
                // no picture, so the reward popup may show fewer icons than items paid.
                if (_catalog.GetItemById(id) == null) continue;
                icons.Add(_sprites.Load(_catalog.GetSpriteByItemID(id)));
            }
            RewardPopup?.Show(new RewardPopUpSetting(icons));
        }
    }

    private void EventUpdate()
    {
        BuildUI(animate: true);
        Popup?.EnableUpdateView();
    }

    private void Completed()
    {
        BuildUI(animate: true);
        Popup?.EnableCompletedView();
    }

    private void Timeout()
    {
        var e = Event!;
        // Read before e.Timeout(), which may change the record; a player who had already completed
        // the event gets no closing popup.
        bool wasCompleted = e.IsCompleted;
        var paid = e.Timeout();
        Pay(paid);
        if (!wasCompleted) QueueEventPopup();
        StopTick();
        BuildUI(animate: true);
        // BuildUI sets the visibility of badge and card from the record, so hiding them has to
        // come after it.
        Badge?.SetActive(false);
        Card?.SetActive(false);
        Popup?.EnableTimeoutView();
    }

    /// <summary>Badge, card and popup from the saved state; markers that changed pop when <paramref name="animate"/>.</summary>
    private void BuildUI(bool animate = false)
    {
        var e = Event!;
        // The card follows this flag alone, while the badge also shows during the coming-soon
        // stage.
        bool shown = e.IsShown(Village);
        var badge = Badge;
        badge?.SetActive(shown || e.IsInRangeComingSoon);
        badge?.SetIndicator(e.IsRewardWaiting);
        var card = Card;
        card?.SetActive(shown);
        if (_needScroll)
        {
            _needScroll = false;
            TaskPanel?.ScrollToBeginAnimation(true);
        }
        var (value, max) = e.Progress;
        // Null when no milestone is left to complete; the card is then given null, while the popup
        // keeps its last picture.
        var reward = e.NextToCompleteMilestone is { } next ? _sprites.Load(next.SpriteName) : null;
        if (card != null && shown)
        {
            card.CompleteButton.SetActive(e.IsRewardWaiting);
            card.SetProgress(value, max);
            card.SetReward(reward);
        }
        if (Popup is { } popup)
        {
            popup.SetProgress(value, max);
            if (reward != null) popup.SetCurrentReward(reward);
            // Status and points are both listed in milestone order, because SetMarkers pairs them
            // by index.
            popup.SetMarkers(Enumerable.Range(0, e.Milestones.Count).Select(e.StatusOf).ToArray(),
                e.Milestones.Select(m => m.PointRequired).ToArray(), animate);
            var (barValue, barMax) = e.MilestoneBar;
            popup.SetMilestoneBar(barValue, barMax);
        }
    }

    /// <summary>
    /// The zero delay leaves the Show to the scheduler, so a caller such as Timeout can still set
    /// the popup's face after queuing it.
    /// </summary>
    private void QueueEventPopup() => _processor.Delay(0f, () => Popup?.Show(new QueuePopupSettings(true, EventPopupOrder)), Scene);

    private void QueueComingSoon() => ComingSoonPopup?.Show(new QueuePopupSettings(true, ComingSoonOrder));

    /// <summary>
    /// Replaces the press action, so the badge holds either the coming-soon or the event handler,
    /// not both.
    /// </summary>
    private void WireBadge(Action onClick)
    {
        if (Badge is not { } badge) return;
        badge.Button.OnClick.RemoveAllListeners();
        badge.Button.OnClick.AddListener(onClick);
    }

    private void StopTick()
    {
        if (_tick != null) AsyncProcessor.StopTimer(_tick);
        _tick = null;
    }

    /// <summary>
    /// Narrows to int without wrapping: -5 becomes 0, and 3,000,000,000 becomes 2,147,483,647.
    /// </summary>
    private static int ClampSeconds(long seconds) => (int)Math.Clamp(seconds, 0, int.MaxValue);
}
