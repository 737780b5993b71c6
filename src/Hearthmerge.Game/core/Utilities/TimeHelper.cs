/*
 * Reads the run's wall clock as 32-bit unix seconds and turns counts of seconds into timer texts.
 * The clock members go through the current run, while UnixSeconds takes a clock of its own and
 * needs no run. The formatters touch no clock: each splits its count into days, hours, minutes and
 * seconds with Split and prints the chosen parts through F. The caller must pass a duration, not a
 * deadline.
 */
using System.Globalization;
using Hearthmerge.Engine.Core;
using Hearthmerge.Game.Core.Global;

namespace Hearthmerge.Game.Core.Utilities;

/// <summary>
/// The game's clock in whole unix seconds, and the texts of durations shown on timers.
/// Deadlines are stored in 32 bits; times are computed in 64 and clamped so a far date cannot wrap around.
/// </summary>
public static class TimeHelper
{
    public const int DayInSec = 86400;

    /// <summary>
    /// Differs from the unix epoch, so values of CurUtcDateTimeInSec cannot be compared with those
    /// of CurrentTimeInSec.
    /// </summary>
    private static readonly DateTimeOffset OfflineEpoch = new(2020, 1, 1, 0, 0, 0, TimeSpan.Zero);

    /// <summary>The current run's wall clock (<see cref="GameRun.Clock"/>), behind <see cref="CurrentTimeInSec"/>.</summary>
    public static IWallClock Clock => GameRun.Current.Clock;

    public static int CurrentTimeInSec(int addSeconds = 0) => UnixSeconds(Clock, addSeconds);

    public static int UnixSeconds(IWallClock clock, long addSeconds = 0)
    {
        // The sum is made in long before the cast: 2147483000 plus 1000 would wrap to a negative
        // int, but is held at 2147483647.
        long seconds = clock.UtcNow.ToUnixTimeSeconds() + addSeconds;
        return (int)Math.Clamp(seconds, int.MinValue, int.MaxValue);
    }

    /// <summary>Seconds since 2020-01-01 UTC with fractions; the clock of the last-seen time and offline attacks.</summary>
    public static double CurUtcDateTimeInSec => (Clock.UtcNow - OfflineEpoch).TotalSeconds;

    /// <summary>The unix second of local midnight, <paramref name="addDays"/> days from today.</summary>
    public static int CurrentDayInSec(int addDays = 0)
    {
        var local = TimeZoneInfo.ConvertTime(Clock.UtcNow, Clock.LocalZone);
        // The date is cut in local time and keeps the local offset, so at UTC+2 the result is
        // 22:00 UTC of the day before.
        var midnight = new DateTimeOffset(local.Date, local.Offset).AddDays(addDays);
        return (int)Math.Clamp(midnight.ToUnixTimeSeconds(), int.MinValue, int.MaxValue);
    }

    /// <summary>
    /// Prints the minutes and seconds parts, not total minutes: 125 gives "02:05", and 3700 gives
    /// "01:40" with its hour left out.
    /// </summary>
    public static string ToMMSSFormat(int seconds)
    {
        var t = Split(seconds);
        return F("{0:00}:{1:00}", t.Minutes, t.Seconds);
    }

    public static string ToMMSSTextedFormat(int seconds)
    {
        var t = Split(seconds);
        return F("{0:00}m {1:00}s", t.Minutes, t.Seconds);
    }

    public static string ToHHMMTextedFormat(int seconds)
    {
        var t = Split(seconds);
        return F("{0:00}h {1:00}m", t.Hours, t.Minutes);
    }

    /// <summary>
    /// Keeps just the largest unit that is above zero and drops the rest without rounding: 7199
    /// gives "1h", 0 gives "0s".
    /// </summary>
    public static string ToSingleTextFormat(int seconds)
    {
        var t = Split(seconds);
        if (t.Days > 0) return F("{0}d", t.Days);
        if (t.Hours > 0) return F("{0}h", t.Hours);
        if (t.Minutes > 0) return F("{0}m", t.Minutes);
        return F("{0}s", t.Seconds);
    }

    public static string ToHHMMorMMSSTextedFormat(int seconds)
    {
        var t = Split(seconds);
        return t.Hours <= 0
            ? F("{0:00}m {1:00}s", t.Minutes, t.Seconds)
            : F("{0:00}h {1:00}m", t.Hours, t.Minutes);
    }

    /// <summary>
    /// Shows two neighbouring units, starting at the largest one above zero: 90000 gives "1d 01h",
    /// 3700 "01h 01m", 59 "00m 59s".
    /// </summary>
    public static string ToDDHHorHHMMorMMSSTextedFormat(int seconds)
    {
        var t = Split(seconds);
        if (t.Days > 0) return F("{0}d {1:00}h", t.Days, t.Hours);
        if (t.Hours > 0) return F("{0:00}h {1:00}m", t.Hours, t.Minutes);
        return F("{0:00}m {1:00}s", t.Minutes, t.Seconds);
    }

    public static string ToTimeLeftDDHHorHHMMorMMSSTextedFormat(int seconds)
    {
        var t = Split(seconds);
        if (t.Days > 0) return F("Time left: {0}d {1:00}h", t.Days, t.Hours);
        if (t.Hours > 0) return F("Time left: {0:00}h {1:00}m", t.Hours, t.Minutes);
        return F("Time left: {0:00}m {1:00}s", t.Minutes, t.Seconds);
    }

    public static string ToDDHHMMSSTextedFormat(int seconds)
    {
        var t = Split(seconds);
        return F("{0}d {1:00}h {2:00}m {3:00}s", t.Days, t.Hours, t.Minutes, t.Seconds);
    }

    public static string ToDDHHMMorHHMMSSTextedFormat(int seconds)
    {
        var t = Split(seconds);
        return t.Days < 2
            ? F("{0:00}h {1:00}m {2:00}s", t.Hours, t.Minutes, t.Seconds)
            : F("{0}d {1:00}h {2:00}m", t.Days, t.Hours, t.Minutes);
    }

    public static string ToHHMMSSTextedFormat(int seconds)
    {
        var t = Split(seconds);
        return F("{0:00}h {1:00}m {2:00}s", t.Hours, t.Minutes, t.Seconds);
    }

    public static string ToTimeLeftHHMMSSTextedFormat(int seconds)
    {
        var t = Split(seconds);
        return F("Time Left: {0:00}:{1:00}:{2:00}", t.Hours, t.Minutes, t.Seconds);
    }

    /// <summary>
    /// No part is padded: 3605 gives "1:0:5".
    /// </summary>
    public static string ToHMSFormat(int seconds)
    {
        var t = Split(seconds);
        return F("{0}:{1}:{2}", t.Hours, t.Minutes, t.Seconds);
    }

    public static string ToMSFormat(int seconds)
    {
        var t = Split(seconds);
        return F("{0}:{1}", t.Minutes, t.Seconds);
    }

    /// <summary>
    /// The parts are remainders, not totals: 90061 splits into 1 day, 1 hour, 1 minute and 1
    /// second. A negative count gives parts that are zero or negative.
    /// </summary>
    private static TimeSpan Split(int seconds) => TimeSpan.FromSeconds(seconds);

    /// <summary>
    /// The invariant culture keeps the texts the same whatever the player's regional settings.
    /// </summary>
    private static string F(string format, params object[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
