namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>A window's length; its parts simply add up.</summary>
public sealed record EventDuration(int Day = 0, int Hour = 0, int Minute = 0, int Second = 0)
{
    public long TotalSeconds => Day * 86400L + Hour * 3600L + Minute * 60L + Second;
}
