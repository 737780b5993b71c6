/*
 * Checks which local notifications are scheduled when the game is paused, when they fall due on
 * the player's clock, and what a return to the game undoes. A test sets the fields that the fakes
 * read, calls At to place the clock, builds a controller and sends it OnApplicationPause; the
 * results are then read from the service's Scheduled list, the recording sink or the preferences.
 * Service, controller and event manager share the fixture's clock, so moving it moves them
 * together. At replaces the event manager, so it has to run before the controller is built.
 */
using Hearthmerge.Game.Offers.CoinsEvent;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Services.Notifications;
using Hearthmerge.Platform.Notifications;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Services.Notifications;

public sealed class NotificationsControllerTests
{
    private static readonly TimeZoneInfo PlusFive = TimeZoneInfo.CreateCustomTimeZone("Test+05", TimeSpan.FromHours(5), "Test+05", "Test+05");

    private readonly DataFixture _data = new();
    private readonly RecordingSink _sink = new();
    private readonly DesktopNotifications _service;
    private readonly ChainOffer _offer = new();
    private int _village = 1;
    private EventManager _events;

    public NotificationsControllerTests()
    {
        _service = new DesktopNotifications(_data.Clock, _sink);
        _events = new EventManager(_data.Clock);
    }

    /// <summary>
    /// The village goes in as a delegate over the field, so a later change of _village is seen by a
    /// controller already built, while _events is handed over as it stands at this call.
    /// </summary>
    private NotificationsController Controller() =>
        new(_service, _data.Clock, new DelegateVillage(() => _village), _data.Prefs, _events, _offer, _data.Log);

    /// <summary>Sets the player's local clock to <paramref name="local"/> in <paramref name="zone"/>.</summary>
    private void At(DateTime local, TimeZoneInfo zone)
    {
        _data.Clock.LocalZone = zone;
        // The local time is paired with the zone's offset to give one instant: 12:00 at +05 is
        // 07:00 UTC. The DateTime must have an unspecified kind, as new DateTime(...) gives,
        // because DateTimeOffset rejects a UTC kind with a non-zero offset.
        _data.Clock.UtcNow = new DateTimeOffset(local, zone.GetUtcOffset(local));
        _events = new EventManager(_data.Clock);
    }

    private Dictionary<int, DateTime> PauseAndRead()
    {
        Controller().OnApplicationPause(true);
        // Delivery moments are turned back into the player's wall-clock time, so expected values
        // read the same in both zones. ToDictionary throws on a repeated id, so this also proves
        // that the scheduled ids are unique.
        return _service.Scheduled.ToDictionary(n => n.Id, n => TimeZoneInfo.ConvertTime(n.DeliverAt, _data.Clock.LocalZone).DateTime);
    }

    /// <summary>
    /// Ids are listed in ascending order because the test compares them with the sorted keys. The
    /// sets grow with the village: 400 joins at 3 and the coins-event ids 300 to 303 at 6, with 2
    /// and 5 as the last villages before each step.
    /// </summary>
    public static TheoryData<string, int, int[]> Villages => new()
    {
        { "UTC", 1, [100, 101, 102] },
        { "UTC", 2, [100, 101, 102] },
        { "UTC", 3, [100, 101, 102, 400] },
        { "UTC", 5, [100, 101, 102, 400] },
        { "UTC", 6, [100, 101, 102, 300, 301, 302, 303, 400] },
        { "+05", 2, [100, 101, 102] },
        { "+05", 6, [100, 101, 102, 300, 301, 302, 303, 400] },
    };

    [Theory]
    [MemberData(nameof(Villages))]
    public void A_pause_schedules_the_set_of_its_village_with_exact_texts_icons_and_times(string zone, int village, int[] ids)
    {
        _village = village;
        // A Tuesday at 12:00 on the player's clock: every coins-event moment lies ahead.
        At(new DateTime(2024, 3, 5, 12, 0, 0), zone == "UTC" ? TimeZoneInfo.Utc : PlusFive);
        var times = PauseAndRead();

        Assert.Equal(ids, times.Keys.Order());
        var local = new DateTime(2024, 3, 5, 12, 0, 0);
        // 2400 seconds is 40 minutes, so this one falls due at 12:40 on the same day.
        Assert.Equal(local.AddSeconds(2400), times[100]);
        Assert.Equal(local.AddDays(1), times[101]);
        Assert.Equal(local.AddDays(2), times[102]);
        var energy = _service.Scheduled.Single(n => n.Id == 100);
        Assert.Equal(("⚡ Energy Refilled", "All your energy is refilled! Let’s Play!", "small_icon", "large_icon"),
            (energy.Title, energy.Body, energy.SmallIcon, energy.LargeIcon));
        if (village >= 3) Assert.Equal(local.AddHours(6), times[400]);
        // Lower villages have no 300 to 303 in the dictionary, and the lookups below would throw.
        if (village < 6) return;
        Assert.Equal(new DateTime(2024, 3, 6, 10, 0, 0), times[300]);
        Assert.Equal(new DateTime(2024, 3, 8, 10, 0, 0), times[301]);
        // This moment and the next are 24 and 3 hours before Monday 11 March, 10:00:01.
        Assert.Equal(new DateTime(2024, 3, 10, 10, 0, 1), times[302]);
        Assert.Equal(new DateTime(2024, 3, 11, 7, 0, 1), times[303]);
        Assert.Equal("😱 Your village is being attacked!", _service.Scheduled.Single(n => n.Id == 400).Title);
    }

    public static TheoryData<string, DateTime, int[], DateTime?> Calendar => new()
    {
        // Wednesday 15:00: that day's 10:00 has passed.
        { "UTC", new DateTime(2024, 3, 6, 15, 0, 0), [301, 302, 303], null },
        // Thursday: the coming-soon notification is for the next Wednesday.
        { "UTC", new DateTime(2024, 3, 7, 9, 0, 0), [300, 301, 302, 303], new DateTime(2024, 3, 13, 10, 0, 0) },
        { "+05", new DateTime(2024, 3, 7, 9, 0, 0), [300, 301, 302, 303], new DateTime(2024, 3, 13, 10, 0, 0) },
    };

    [Theory]
    [MemberData(nameof(Calendar))]
    public void The_coins_event_notifications_follow_the_weekday(string zone, DateTime local, int[] ids, DateTime? comingSoon)
    {
        _village = 6;
        At(local, zone == "UTC" ? TimeZoneInfo.Utc : PlusFive);
        var times = PauseAndRead();
        // Village 6 also schedules 100 to 102 and 400, which the range leaves out.
        Assert.Equal(ids, times.Keys.Where(id => id is >= 300 and < 400).Order());
        if (comingSoon is { } at) Assert.Equal(at, times[300]);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void On_a_saturday_the_running_event_is_announced_whoever_worked_out_its_window_first(bool coinsEventFirst)
    {
        _village = 6;
        At(new DateTime(2024, 3, 9, 12, 0, 0), TimeZoneInfo.Utc);
        // IsInRange is asked on the same event manager that PauseAndRead hands to the controller,
        // so whatever it works out here is already in place when the pause comes.
        if (coinsEventFirst) Assert.True(_events.IsInRange(GameEventType.CoinsEvent));
        var times = PauseAndRead();

        Assert.Equal(new DateTime(2024, 3, 10, 10, 0, 1), times[302]);
        Assert.Equal(new DateTime(2024, 3, 11, 7, 0, 1), times[303]);
        // With an empty default, a missing key and an empty value look alike, so these two checks
        // demand that text was written under both keys.
        Assert.NotEqual("", _data.Store.GetString("coins_event_24_hours_left", ""));
        Assert.NotEqual("", _data.Store.GetString("coins_event_3_hours_left", ""));
    }

    [Fact]
    public void A_return_cancels_what_was_scheduled_and_clears_the_tray()
    {
        At(new DateTime(2024, 3, 5, 12, 0, 0), TimeZoneInfo.Utc);
        var controller = Controller();
        controller.OnApplicationPause(true);
        // One second past the 2400 at which 100 falls due; 101 is a day away, so Update shows one
        // notification and leaves the others waiting.
        _data.Clock.UtcNow = _data.Clock.UtcNow.AddSeconds(2401);
        _service.Update();
        Assert.Equal(new[] { 100 }, _sink.Shown.Select(n => n.Id));

        controller.OnApplicationPause(false);

        Assert.Empty(_service.Scheduled);
        Assert.Empty(_service.Displayed);
        // Close is called for the one that was shown; 101 and 102 were still waiting and are
        // dropped without reaching the sink.
        Assert.Equal(new[] { 100 }, _sink.Closed);
    }

    [Fact]
    public void The_chain_offer_is_announced_at_every_pause_until_its_notification_was_due_while_away()
    {
        _village = 3;
        _offer.Running = true;
        At(new DateTime(2024, 3, 5, 12, 0, 0), TimeZoneInfo.Utc);
        var controller = Controller();

        // A short absence: the announcement was not due yet, so the next pause makes it again.
        controller.OnApplicationPause(true);
        Assert.Contains(_service.Scheduled, n => n.Id == 200);
        _data.Clock.UtcNow = _data.Clock.UtcNow.AddMinutes(10);
        controller.OnApplicationPause(false);
        // The flag reads false while the announcement may still be made, and true once it has
        // fallen due during an absence, after which a pause schedules neither 200 nor 201.
        Assert.False(_data.Prefs.IsChainOfferNotificationEnable());

        controller.OnApplicationPause(true);
        Assert.Contains(_service.Scheduled, n => n.Id == 200);
        _data.Clock.UtcNow = _data.Clock.UtcNow.AddHours(2);
        _service.Update();
        controller.OnApplicationPause(false);
        Assert.True(_data.Prefs.IsChainOfferNotificationEnable());

        controller.OnApplicationPause(true);
        Assert.DoesNotContain(_service.Scheduled, n => n.Id is 200 or 201);
    }

    /// <summary>
    /// An expected id of 0 means that nothing is announced. List 1 gives 201; list 0, which gives
    /// 200 when a day is left, gives nothing with 3600 seconds left; list 2 gives nothing even with
    /// 7200.
    /// </summary>
    [Theory]
    [InlineData(1, 7200, 201)]
    [InlineData(0, 3600, 0)]
    [InlineData(2, 7200, 0)]
    public void The_chain_offer_notification_names_its_list_and_never_outlives_the_offer(int list, int secondsLeft, int expected)
    {
        _village = 3;
        _offer.Running = true;
        _offer.ListIndex = list;
        _offer.SecondsLeft = secondsLeft;
        At(new DateTime(2024, 3, 5, 12, 0, 0), TimeZoneInfo.Utc);
        var ids = PauseAndRead().Keys.Where(id => id is 200 or 201).ToList();
        Assert.Equal(expected == 0 ? [] : new[] { expected }, ids);
        if (expected == 201)
            Assert.Equal("Adventure Treasure Offer is here come to get FREE rewards!", _service.Scheduled.Single(n => n.Id == 201).Body);
    }

    [Fact]
    public void Due_notifications_reach_the_desktop_at_their_moment_and_an_id_scheduled_again_replaces_the_first()
    {
        var start = _data.Clock.UtcNow;
        _service.Schedule(new LocalNotification(7, "a", "first", start.AddSeconds(10)));
        _service.Schedule(new LocalNotification(7, "a", "second", start.AddSeconds(20)));
        _service.Schedule(new LocalNotification(8, "b", "other", start.AddSeconds(30)));

        // The first version of id 7 would have been due at 10 seconds, so silence at 19 shows that
        // it was replaced. At exactly 20 the second one is due, and the repeated Update must not
        // show it again.
        _data.Clock.UtcNow = start.AddSeconds(19);
        _service.Update();
        Assert.Empty(_sink.Shown);
        _data.Clock.UtcNow = start.AddSeconds(20);
        _service.Update();
        _service.Update();
        Assert.Equal(new[] { "second" }, _sink.Shown.Select(n => n.Body));
        Assert.Equal(new[] { 8 }, _service.Scheduled.Select(n => n.Id));
    }

    private sealed class RecordingSink : INotificationSink
    {
        public List<LocalNotification> Shown { get; } = new();
        public List<int> Closed { get; } = new();
        public void Show(LocalNotification notification) => Shown.Add(notification);
        public void Close(int id) => Closed.Add(id);
    }

    /// <summary>
    /// Not running by default, so tests that leave it alone see no 200 or 201. The default of 86400
    /// seconds is a full day, long enough that the offer's end does not hold the announcement back.
    /// </summary>
    private sealed class ChainOffer : IChainOfferStatus
    {
        public bool Running { get; set; }
        public bool IsRunning => Running;
        public int ListIndex { get; set; }
        public int SecondsLeft { get; set; } = 86400;
    }

    private sealed class DelegateVillage(Func<int> village) : ICurrentVillage
    {
        public int Village => village();
    }
}
