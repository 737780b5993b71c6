/*
 * Turns a count of seconds into a text of at most two units, always in invariant digits.
 */
using System.Globalization;

namespace Hearthmerge.Game.Screens.Components;

/// <summary>Short countdown texts: "45s", "2m", "1m 30s", "1h", "1h 1m".</summary>
public static class UITimerHelper
{
    public static string GenerateShortTimeTextHours(int timeInSeconds)
    {
        // Sixty belongs to this case, so 60 gives "60s" while 61 falls through to "1m 1s".
        if (timeInSeconds is >= 1 and <= 60) return N(timeInSeconds) + "s";
        var time = TimeSpan.FromSeconds(timeInSeconds);
        if (time.Hours != 0)
        {
            string hours = N((int)time.TotalHours) + "h";
            // Seconds are dropped once hours show: 3725 gives "1h 2m".
            return time.Minutes == 0 ? hours : hours + " " + N(time.Minutes) + "m";
        }
        string minutes = N(time.Minutes) + "m";
        return time.Seconds == 0 ? minutes : minutes + " " + N(time.Seconds) + "s";
    }

    private static string N(int value) => value.ToString(CultureInfo.InvariantCulture);
}
