using Hearthmerge.Engine.Core;

namespace Hearthmerge.Tests.Game.Core;

/// <summary>A wall clock the test moves by hand, to stand for time passing while the game is closed.</summary>
internal sealed class ManualWallClock : IWallClock
{
    public ManualWallClock(long unixSeconds = 1_700_000_000)
    {
        UtcNow = DateTimeOffset.FromUnixTimeSeconds(unixSeconds);
    }

    public DateTimeOffset UtcNow { get; set; }
    public TimeZoneInfo LocalZone => TimeZoneInfo.Utc;

    public void Advance(double seconds) => UtcNow = UtcNow.AddSeconds(seconds);
}
