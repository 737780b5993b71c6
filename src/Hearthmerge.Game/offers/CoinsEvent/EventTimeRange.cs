namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>
/// One weekly window. The weekday is counted from the UTC date and the time of day is read on the device's
/// clock, so windows open at the same local hour everywhere. Answers are kept for the life of the instance,
/// one per direction, so a caller looking ahead never changes what a caller looking at "now" is told.
/// </summary>
public sealed class EventTimeRange
{
    private readonly long?[] _start = new long?[2];
    private readonly long?[] _end = new long?[2];

    public EventTimeRange(GameEventType type, EventStart start, EventDuration duration)
    {
        Type = type;
        Start = start ?? throw new ArgumentNullException(nameof(start));
        Duration = duration ?? throw new ArgumentNullException(nameof(duration));
    }

    public GameEventType Type { get; }
    public EventStart Start { get; }
    public EventDuration Duration { get; }

    public long StartAt(DateTimeOffset now, TimeZoneInfo zone, bool getForward)
    {
        int slot = getForward ? 1 : 0;
        return _start[slot] ??= Compute(now, zone, getForward);
    }

    public long EndAt(DateTimeOffset now, TimeZoneInfo zone, bool getForward)
    {
        int slot = getForward ? 1 : 0;
        return _end[slot] ??= StartAt(now, zone, getForward) + Duration.TotalSeconds;
    }

    private long Compute(DateTimeOffset now, TimeZoneInfo zone, bool getForward)
    {
        DateTime today = now.UtcDateTime.Date;
        int todayDay = (int)today.DayOfWeek;
        int target = (int)Start.Day;
        int forward = (target - todayDay + 7) % 7;
        int backward = (todayDay - target + 7) % 7;
        int shift = !getForward && backward <= forward ? -backward : forward;
        var local = DateTime.SpecifyKind(today.AddDays(shift), DateTimeKind.Unspecified)
            .AddHours(Start.Hour).AddMinutes(Start.Minute).AddSeconds(Start.Second);
        return ToInstant(local, zone);
    }

    /// <summary>
    /// A skipped local time takes the zone's standard offset and a repeated one its standard reading too;
    /// neither throws.
    /// </summary>
    internal static long ToInstant(DateTime local, TimeZoneInfo zone)
    {
        TimeSpan offset = zone.IsInvalidTime(local) || zone.IsAmbiguousTime(local)
            ? zone.BaseUtcOffset
            : zone.GetUtcOffset(local);
        return new DateTimeOffset(local, offset).ToUnixTimeSeconds();
    }
}
