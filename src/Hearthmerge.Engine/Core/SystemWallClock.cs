/*
 * Passes on the platform's current UTC time and local zone.
 */
namespace Hearthmerge.Engine.Core;

public sealed class SystemWallClock : IWallClock
{
    public DateTimeOffset UtcNow => DateTimeOffset.UtcNow;
    public TimeZoneInfo LocalZone => TimeZoneInfo.Local;
}
