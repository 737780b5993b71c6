/*
 * Stands in for the real clock in tests: time moves only when a test sets it, and local time is
 * UTC.
 */
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Tests.Engine.App;

internal sealed class FixedWallClock : IWallClock
{
    public FixedWallClock(DateTimeOffset utcNow) => UtcNow = utcNow;

    public DateTimeOffset UtcNow { get; set; }
    public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;
}
