using Hearthmerge.Engine.Core;

namespace Hearthmerge.Benchmarks.Play;

/// <summary>
/// A calendar that moves with the frames rather than with the machine, so ten minutes of play stepped as fast
/// as the host runs still regenerate energy and finish cooldowns as ten real minutes would.
/// </summary>
public sealed class SteppedWallClock : IWallClock
{
    private DateTimeOffset _now;

    public SteppedWallClock(DateTimeOffset start) => _now = start;

    public DateTimeOffset UtcNow => _now;
    public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;

    public void Advance(float seconds) => _now = _now.AddSeconds(seconds);
}
