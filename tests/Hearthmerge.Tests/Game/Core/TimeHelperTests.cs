/*
 * Pins the exact text of the TimeHelper duration formatters and the clamping of its Unix time. The
 * table names a formatter per row and one theory calls it by reflection, so a new case needs just
 * a row. The second test sets a clock by hand instead.
 */
using Hearthmerge.Game.Core.Utilities;

namespace Hearthmerge.Tests.Game.Core;

public sealed class TimeHelperTests
{
    /// <summary>
    /// Smaller units are cut, not rounded: 3930 s is 1 h 5 m 30 s and gives "01h 05m". ToMMSSFormat
    /// drops whole hours, so 3725 s (1 h 2 m 5 s) gives "02:05".
    /// </summary>
    public static TheoryData<string, int, string> Cases => new()
    {
        { nameof(TimeHelper.ToHHMMorMMSSTextedFormat), 3930, "01h 05m" },
        { nameof(TimeHelper.ToHHMMorMMSSTextedFormat), 59, "00m 59s" },
        { nameof(TimeHelper.ToHHMMorMMSSTextedFormat), 3630, "01h 00m" },
        { nameof(TimeHelper.ToSingleTextFormat), 90000, "1d" },
        { nameof(TimeHelper.ToSingleTextFormat), 3599, "59m" },
        { nameof(TimeHelper.ToSingleTextFormat), 7200, "2h" },
        { nameof(TimeHelper.ToSingleTextFormat), 0, "0s" },
        { nameof(TimeHelper.ToDDHHorHHMMorMMSSTextedFormat), 90061, "1d 01h" },
        { nameof(TimeHelper.ToDDHHorHHMMorMMSSTextedFormat), 3725, "01h 02m" },
        { nameof(TimeHelper.ToDDHHorHHMMorMMSSTextedFormat), 65, "01m 05s" },
        { nameof(TimeHelper.ToTimeLeftDDHHorHHMMorMMSSTextedFormat), 90061, "Time left: 1d 01h" },
        { nameof(TimeHelper.ToMMSSFormat), 3725, "02:05" },
        { nameof(TimeHelper.ToMMSSFormat), -5, "00:-05" },
        { nameof(TimeHelper.ToMMSSTextedFormat), 125, "02m 05s" },
        { nameof(TimeHelper.ToHHMMTextedFormat), 14400, "04h 00m" },
        { nameof(TimeHelper.ToDDHHMMSSTextedFormat), 90061, "1d 01h 01m 01s" },
        { nameof(TimeHelper.ToDDHHMMorHHMMSSTextedFormat), 90061, "01h 01m 01s" },
        { nameof(TimeHelper.ToDDHHMMorHHMMSSTextedFormat), 2 * 86400 + 60, "2d 00h 01m" },
        { nameof(TimeHelper.ToTimeLeftHHMMSSTextedFormat), 3723, "Time Left: 01:02:03" },
        { nameof(TimeHelper.ToHMSFormat), 3723, "1:2:3" },
        { nameof(TimeHelper.ToMSFormat), 65, "1:5" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Formats_durations(string formatter, int seconds, string expected)
    {
        // Looking up by name alone needs a public method without overloads, and the null target
        // below needs it to be static.
        var method = typeof(TimeHelper).GetMethod(formatter)!;
        Assert.Equal(expected, method.Invoke(null, new object[] { seconds }));
    }

    [Fact]
    public void Unix_seconds_come_from_the_given_clock_and_clamp_instead_of_wrapping()
    {
        var clock = new ManualWallClock(1_700_000_000);
        Assert.Equal(1_700_000_005, TimeHelper.UnixSeconds(clock, 5));

        // Unix seconds in 2040 are about 2.2 billion, above int.MaxValue (2147483647), so a plain
        // cast would wrap to a negative number.
        clock.UtcNow = new DateTimeOffset(2040, 1, 1, 0, 0, 0, TimeSpan.Zero);
        Assert.Equal(int.MaxValue, TimeHelper.UnixSeconds(clock));
    }
}
