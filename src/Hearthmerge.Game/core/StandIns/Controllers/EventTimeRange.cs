namespace Hearthmerge.Game.Core.StandIns.Controllers;

/// <summary>One weekly window: its weekday (Sunday 0) and local start time, its length, and the cached answers.</summary>
public sealed class EventTimeRange
{
    public EventTimeRange(GameEventType type, DayOfWeek day, TimeSpan startTime, TimeSpan duration)
    {
        Type = type;
        Day = day;
        StartTime = startTime;
        Duration = duration;
    }

    public GameEventType Type { get; }
    public DayOfWeek Day { get; }
    public TimeSpan StartTime { get; }
    public TimeSpan Duration { get; }

    internal int? Start { get; set; }
    internal int? End { get; set; }
}
