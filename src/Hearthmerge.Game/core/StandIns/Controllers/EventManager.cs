using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Core;
using Hearthmerge.Game.Core.Utilities;

namespace Hearthmerge.Game.Core.StandIns.Controllers;

/// <summary>
/// The weekly event windows, in whole unix seconds. The weekday is counted from the UTC date and the time of day is
/// the player's local clock. Each window is worked out at its first use and kept for this game scene, so whichever
/// caller asks first fixes whether it is the nearest or the next occurrence.
/// </summary>
public sealed class EventManager : IInitializable
{
    private readonly IWallClock _clock;
    private readonly Dictionary<GameEventType, EventTimeRange> _events = new();

    public EventManager(IWallClock? clock = null)
    {
        _clock = clock ?? TimeHelper.Clock;
    }

    public bool WindowsBuilt { get; private set; }

    public void Initialize()
    {
        Add(GameEventType.ComingSoonCoinsEvent, DayOfWeek.Wednesday, new TimeSpan(10, 0, 1), TimeSpan.FromDays(2));
        Add(GameEventType.CoinsEvent, DayOfWeek.Friday, new TimeSpan(10, 0, 1), TimeSpan.FromDays(3));
        Add(GameEventType.CoinsEventNotificationsStarted, DayOfWeek.Friday, new TimeSpan(10, 0, 0), TimeSpan.FromDays(3));
        Add(GameEventType.ComingSoonCoinsEventNotifications, DayOfWeek.Wednesday, new TimeSpan(10, 0, 0), TimeSpan.FromDays(2));
        Add(GameEventType.CoinsEventNotifications, DayOfWeek.Monday, new TimeSpan(10, 0, 0), TimeSpan.FromDays(4));
        WindowsBuilt = true;
    }

    public bool IsInRange(GameEventType type)
    {
        int now = TimeHelper.UnixSeconds(_clock);
        return StartAt(type, false) <= now && now <= EndAt(type, false);
    }

    public int StartAt(GameEventType type, bool getForward)
    {
        var range = Range(type);
        if (range.Start is int cached) return cached;
        var now = _clock.UtcNow;
        var today = now.UtcDateTime.Date;
        int forward = ((int)range.Day - (int)today.DayOfWeek + 7) % 7;
        int backward = ((int)today.DayOfWeek - (int)range.Day + 7) % 7;
        int days = !getForward && backward <= forward ? -backward : forward;
        var local = DateTime.SpecifyKind(today.AddDays(days) + range.StartTime, DateTimeKind.Unspecified);
        // A local time that the clock skips reads as the hour after.
        if (_clock.LocalZone.IsInvalidTime(local)) local = local.AddHours(1);
        var instant = new DateTimeOffset(local, _clock.LocalZone.GetUtcOffset(local));
        int start = (int)instant.ToUnixTimeSeconds();
        range.Start = start;
        return start;
    }

    public int EndAt(GameEventType type, bool getForward)
    {
        var range = Range(type);
        if (range.End is int cached) return cached;
        int end = StartAt(type, getForward) + (int)range.Duration.TotalSeconds;
        range.End = end;
        return end;
    }

    private void Add(GameEventType type, DayOfWeek day, TimeSpan start, TimeSpan duration) =>
        _events[type] = new EventTimeRange(type, day, start, duration);

    private EventTimeRange Range(GameEventType type)
    {
        if (_events.Count == 0) Initialize();
        return _events.TryGetValue(type, out var range)
            ? range
            : throw new ArgumentOutOfRangeException(nameof(type), type, "No weekly window of that kind.");
    }
}
