using Hearthmerge.Engine.Core;

namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>
/// The weekly windows of the coins event and its notifications. One instance per load of the game scene:
/// a window that ends while the game runs stays over until the next load finds the next one.
/// </summary>
public sealed class EventManager
{
    private readonly IWallClock _clock;
    private readonly Dictionary<GameEventType, EventTimeRange> _events = new();

    public EventManager(IWallClock clock)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        Add(GameEventType.ComingSoonCoinsEvent, DayOfWeek.Wednesday, 10, 0, 1, days: 2);
        Add(GameEventType.CoinsEvent, DayOfWeek.Friday, 10, 0, 1, days: 3);
        Add(GameEventType.CoinsEventNotificationsStarted, DayOfWeek.Friday, 10, 0, 0, days: 3);
        Add(GameEventType.ComingSoonCoinsEventNotifications, DayOfWeek.Wednesday, 10, 0, 0, days: 2);
        Add(GameEventType.CoinsEventNotifications, DayOfWeek.Monday, 10, 0, 0, days: 4);
    }

    public long Now => _clock.UtcNow.ToUnixTimeSeconds();

    public EventTimeRange Range(GameEventType type) =>
        _events.TryGetValue(type, out var range)
            ? range
            : throw new ArgumentOutOfRangeException(nameof(type), type, "this event type has no window");

    public long StartAt(GameEventType type, bool getForward) => Range(type).StartAt(_clock.UtcNow, _clock.LocalZone, getForward);

    public long EndAt(GameEventType type, bool getForward) => Range(type).EndAt(_clock.UtcNow, _clock.LocalZone, getForward);

    /// <summary>Both ends belong to the window.</summary>
    public bool IsInRange(GameEventType type)
    {
        long now = Now;
        return StartAt(type, false) <= now && now <= EndAt(type, false);
    }

    private void Add(GameEventType type, DayOfWeek day, int hour, int minute, int second, int days) =>
        _events[type] = new EventTimeRange(type, new EventStart(day, hour, minute, second), new EventDuration(days));
}
