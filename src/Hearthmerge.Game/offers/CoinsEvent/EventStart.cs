namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>A window's weekday (Sunday 0 .. Saturday 6) and its wall-clock time of day.</summary>
public sealed record EventStart(DayOfWeek Day = DayOfWeek.Monday, int Hour = 0, int Minute = 0, int Second = 0);
