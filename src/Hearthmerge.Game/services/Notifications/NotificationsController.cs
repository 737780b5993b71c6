/*
 * Turns the app's pause and return into scheduled and cancelled notifications. Mount hooks
 * OnApplicationPause to the app's pause event; a pause clears the tray and runs SetNotifications,
 * which takes the time once and hands it to four groups: return reminders, chain offer, coins
 * event and village attack. Each group applies its own conditions and schedules through
 * CreateNotification, whose result decides whether anything is remembered or marked in the prefs.
 * A return cancels what is still scheduled and settles whether the chain offer was announced,
 * using the delivery time kept since the pause.
 */
using System.Globalization;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Offers.CoinsEvent;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Platform.Notifications;
using static Hearthmerge.Game.Services.Notifications.GameNotifications;

namespace Hearthmerge.Game.Services.Notifications;

/// <summary>
/// Schedules the game's notifications when the game goes to the background (a minimised window) and clears them
/// when it comes back. While it is away, the scene keeps ticking the service, which hands each due notification to
/// the desktop.
/// </summary>
public sealed class NotificationsController : Node
{
    /// <summary>
    /// The two village thresholds are inclusive: village 3 already gets the attack notification and
    /// village 6 the coins event ones.
    /// </summary>
    public const int VillageAttacksFrom = 3;
    public const int CoinsEventFrom = 6;
    /// <summary>
    /// In seconds: one hour after the pause.
    /// </summary>
    public const int ChainOfferDelay = 3600;

    private readonly ILocalNotifications _service;
    private readonly IWallClock _clock;
    private readonly ICurrentVillage _village;
    private readonly PrefsHelper _prefs;
    private readonly EventManager _events;
    private readonly IChainOfferStatus? _chainOffer;
    private readonly ILog? _log;
    /// <summary>
    /// Set only when the service accepted a chain offer notification; null means there is nothing
    /// to settle on return.
    /// </summary>
    private DateTimeOffset? _chainOfferDelivery;
    /// <summary>
    /// Filled in by Mount; a controller built directly has none, and OnDestroy then does nothing.
    /// </summary>
    private Action? _unsubscribe;

    public NotificationsController(ILocalNotifications service, IWallClock clock, ICurrentVillage village, PrefsHelper prefs,
        EventManager events, IChainOfferStatus? chainOffer = null, ILog? log = null) : base(nameof(NotificationsController))
    {
        _service = service ?? throw new ArgumentNullException(nameof(service));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _village = village ?? throw new ArgumentNullException(nameof(village));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _events = events ?? throw new ArgumentNullException(nameof(events));
        _chainOffer = chainOffer;
        _log = log;
        RaycastTarget = false;
    }

    /// <summary>Places it in the game scene, hearing the app's pause from now until the scene goes.</summary>
    public static NotificationsController Mount(SceneContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var c = context.Container;
        // The event manager, chain offer and log are optional in the container: a missing event
        // manager is replaced by a new one, a missing chain offer means no offer notification, and
        // a missing log means no log lines.
        var controller = context.Root.Add(new NotificationsController(c.Resolve<ILocalNotifications>(), c.Resolve<IWallClock>(),
            c.Resolve<ICurrentVillage>(), c.Resolve<PrefsHelper>(), c.TryResolve<EventManager>() ?? new EventManager(c.Resolve<IWallClock>()),
            c.TryResolve<Offers.ChainOffers.ChainOfferController>(), c.TryResolve<ILog>()));
        var processor = c.Resolve<AsyncProcessor>();
        processor.OnApplicationPauseEvent += controller.OnApplicationPause;
        // Without this the processor would keep a reference to the controller and go on calling it
        // after its scene is gone.
        controller._unsubscribe = () => processor.OnApplicationPauseEvent -= controller.OnApplicationPause;
        return controller;
    }

    protected override void OnDestroy() => _unsubscribe?.Invoke();

    public void OnApplicationPause(bool paused)
    {
        if (paused)
        {
            ClearTray();
            SetNotifications();
            return;
        }
        // With the service not initialized, a return changes nothing, and the kept chain offer
        // delivery stays for a later return.
        if (!_service.IsInitialized) return;
        _service.CancelAllScheduled();
        ClearTray();
        // The offer counts as announced only once its notification was due while the player was away.
        if (_chainOfferDelivery is { } due && _clock.UtcNow >= due) _prefs.SetChainOfferNotificationSet();
        // Forgotten after each settled return, so a later return cannot count the same delivery
        // again.
        _chainOfferDelivery = null;
    }

    public void SetNotifications()
    {
        _service.RemoveDisplayed(TrayIds);
        // Read once, so every delay and comparison in this pass is measured from the same moment.
        var now = _clock.UtcNow;
        ReturnNotifications(now);
        SetChainOfferNotifications(now);
        SetCoinsEventNotifications(now);
        SetAttackVillageNotifications(now);
    }

    protected override void OnUpdate(float deltaTime) => _service.Update();

    private void ClearTray()
    {
        _service.RemoveAllDisplayed();
        _service.RemoveDisplayed(TrayIds);
    }

    /// <summary>
    /// Fixed delays from the pause, with no condition on game state: 40 minutes, one day and two
    /// days.
    /// </summary>
    private void ReturnNotifications(DateTimeOffset now)
    {
        if (CreateNotification(EnergyId, now.AddSeconds(2400))) _log?.Info("dailyNotification DeliveryTime: " + Local(now.AddSeconds(2400)));
        if (CreateNotification(PresentId, now.AddSeconds(86400))) _log?.Info("secondNotification DeliveryTime: " + Local(now.AddSeconds(86400)));
        if (CreateNotification(VillageHelpId, now.AddSeconds(172800))) _log?.Info("thirdNotification DeliveryTime: " + Local(now.AddSeconds(172800)));
    }

    private void SetChainOfferNotifications(DateTimeOffset now)
    {
        if (_chainOffer is not { IsRunning: true } offer || _prefs.IsChainOfferNotificationEnable()) return;
        // Index 0 gives id 200 and index 1 gives 201; 0 stands for an offer that has no
        // notification.
        int id = offer.ListIndex switch { 0 => DeepDiveOfferId, 1 => AdventureOfferId, _ => 0 };
        if (id == 0) return;
        // An announcement that would come after the offer has ended is not made.
        if (offer.SecondsLeft <= ChainOfferDelay) return;
        // Reached only with more than an hour left: 3600 seconds left schedules nothing, 3601
        // does.
        var delivery = now.AddSeconds(ChainOfferDelay);
        _log?.Info("dailyNotification DeliveryTime: " + Local(delivery));
        if (CreateNotification(id, delivery)) _chainOfferDelivery = delivery;
    }

    private void SetCoinsEventNotifications(DateTimeOffset now)
    {
        if (_village.Village < CoinsEventFrom) return;
        _log?.Info("SetCoinsEventNotifications running");
        long nowSeconds = now.ToUnixTimeSeconds();

        WindowStart(ComingSoonId, GameEventType.ComingSoonCoinsEventNotifications, "Coming soon", nowSeconds,
            _prefs.CoinsEventComingSoonNotificationSet);
        WindowStart(EventIsHereId, GameEventType.CoinsEventNotificationsStarted, "started", nowSeconds,
            _prefs.GetIsCoinsEventEventIsHereShown);

        // The running event if it has not ended, else the next: the nearest window, a week on once it is over.
        long start = _events.StartAt(GameEventType.CoinsEvent, false);
        long end = _events.EndAt(GameEventType.CoinsEvent, false);
        // An event ending exactly now counts as over. One that ended 100 seconds ago moves on
        // 604800 seconds, so its day-left moment falls 518300 seconds from now.
        if (end <= nowSeconds)
        {
            start += 7 * 86400;
            end += 7 * 86400;
        }
        // Only written to the log by BeforeEnd; it does not decide whether anything is scheduled.
        bool current = _events.IsInRange(GameEventType.CoinsEvent);
        BeforeEnd(DayLeftId, end - 86400, start, "24h", nowSeconds, current, _prefs.CoinsEventEvent24HoursLeftNotificationSet);
        BeforeEnd(HoursLeftId, end - 3 * 3600, start, "3h", nowSeconds, current, _prefs.CoinsEventEvent3HoursLeftNotificationSet);
    }

    /// <summary>
    /// Schedules a notification for the moment a window opens, and only if that is still ahead. The
    /// mark callback receives that moment only after the service accepted the notification, so a
    /// refused one leaves the prefs untouched.
    /// </summary>
    private void WindowStart(int id, GameEventType type, string label, long now, Action<DateTimeOffset> mark)
    {
        long start = _events.StartAt(type, true);
        // Whether the window that starts then is under way, so the same occurrence is asked about both times.
        bool current = start <= now && now <= _events.EndAt(type, true);
        var moment = DateTimeOffset.FromUnixTimeSeconds(start);
        _log?.Info(string.Format(CultureInfo.InvariantCulture, "{0} Comparing {1} with {2} dates: {3}, coinsEventState: {4}",
            label, Local(moment), Local(DateTimeOffset.FromUnixTimeSeconds(now)), start.CompareTo(now), current));
        if (start <= now || start <= 0 || current) return;
        if (CreateNotification(id, moment)) mark(moment);
    }

    /// <summary>
    /// Each reminder is judged by its own moment. With 10 hours left, the 24h moment is 14 hours
    /// past and is skipped, while the 3h one is scheduled 7 hours from now.
    /// </summary>
    private void BeforeEnd(int id, long momentSeconds, long start, string label, long now, bool current, Action<DateTimeOffset> mark)
    {
        var moment = DateTimeOffset.FromUnixTimeSeconds(momentSeconds);
        _log?.Info(string.Format(CultureInfo.InvariantCulture, "{0} Comparing {1} with {2} dates: {3}, coinsEventState: {4}",
            label, Local(moment), Local(DateTimeOffset.FromUnixTimeSeconds(now)), momentSeconds.CompareTo(now), current));
        if (momentSeconds <= now || start <= 0) return;
        if (CreateNotification(id, moment)) mark(moment);
    }

    private void SetAttackVillageNotifications(DateTimeOffset now)
    {
        if (_village.Village < VillageAttacksFrom) return;
        _log?.Info("SetAttackVillageNotifications running");
        // Six hours after the pause.
        var delivery = now.AddSeconds(21600);
        if (CreateNotification(AttackId, delivery)) _log?.Info("attack notification DeliveryTime: " + Local(delivery));
    }

    /// <summary>
    /// Returns the service's answer, which callers use to decide whether to log, remember or mark
    /// the delivery. The id must have an entry in Texts, or the lookup throws.
    /// </summary>
    private bool CreateNotification(int id, DateTimeOffset delivery)
    {
        var (title, body) = Texts[id];
        _log?.Info($"!!CreateNotification {title} {body} {Local(delivery)}");
        return _service.Schedule(new LocalNotification(id, title, body, delivery));
    }

    /// <summary>
    /// For log text only: the moment is shown in the clock's local zone with its offset, while the
    /// service gets the unconverted delivery time.
    /// </summary>
    private string Local(DateTimeOffset moment) =>
        TimeZoneInfo.ConvertTime(moment, _clock.LocalZone).ToString("yyyy-MM-dd HH:mm:ss zzz", CultureInfo.InvariantCulture);
}
