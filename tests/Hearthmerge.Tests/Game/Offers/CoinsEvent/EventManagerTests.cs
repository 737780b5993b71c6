/*
 * Pins down when the weekly coins event and its coming-soon notice open and close, as EventManager
 * works them out from a wall clock and a local zone. Most cases build a manager over a hand-set
 * clock with At, then turn the Unix seconds it returns back into local text with Local, so that
 * the expected weekday and hour can be read in the data rows. The later tests cover what a manager
 * remembers between calls, a start that falls in a skipped hour, and an event type without a
 * window. Dates centre on Friday 2024-03-08.
 */
using System.Globalization;
using Hearthmerge.Game.Offers.CoinsEvent;
using Hearthmerge.Tests.Game.Data;
using Xunit;

namespace Hearthmerge.Tests.Game.Offers.CoinsEvent;

public sealed class EventManagerTests
{
    private static readonly TimeZoneInfo Plus10 = TimeZoneInfo.CreateCustomTimeZone("plus10", TimeSpan.FromHours(10), "plus10", "plus10");
    private static readonly TimeZoneInfo Minus8 = TimeZoneInfo.CreateCustomTimeZone("minus8", TimeSpan.FromHours(-8), "minus8", "minus8");

    /// <summary>
    /// Gives the manager a zone that agrees with the offset used for UtcNow. An offset outside 0,
    /// 10 and -8 throws, so a data row with a new offset needs a new arm here.
    /// </summary>
    private static TimeZoneInfo Zone(int offset) => offset switch
    {
        0 => TimeZoneInfo.Utc,
        10 => Plus10,
        -8 => Minus8,
        _ => throw new ArgumentOutOfRangeException(nameof(offset)),
    };

    /// <summary>A manager whose clock reads the given local wall time in a fixed-offset zone.</summary>
    private static EventManager At(string local, int offset) =>
        new(new ManualWallClock
        {
            UtcNow = new DateTimeOffset(DateTime.Parse(local, CultureInfo.InvariantCulture), TimeSpan.FromHours(offset)),
            LocalZone = Zone(offset),
        });

    /// <summary>
    /// Undoes the conversion to Unix time with the plain offset, which is enough because the zones
    /// from Zone have no daylight saving rules. The weekday in the text catches a window that lands
    /// on the wrong day.
    /// </summary>
    private static string Local(long unix, int offset) =>
        DateTimeOffset.FromUnixTimeSeconds(unix).ToOffset(TimeSpan.FromHours(offset)).ToString("ddd yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture);

    // Week of 2024-03-04 (Monday). The coins event opens Friday 10:00:01 local for three days.
    [Theory]
    [InlineData("2024-03-09 12:00", 0, "Fri 2024-03-08 10:00:01", true)]   // Saturday: the past Friday's
    [InlineData("2024-03-11 09:00", 0, "Fri 2024-03-08 10:00:01", true)]   // Monday before the end
    [InlineData("2024-03-11 10:00:01", 0, "Fri 2024-03-08 10:00:01", true)] // the end itself belongs to it
    [InlineData("2024-03-11 10:00:02", 0, "Fri 2024-03-08 10:00:01", false)]
    [InlineData("2024-03-05 12:00", 0, "Fri 2024-03-08 10:00:01", false)]  // Tuesday: the coming Friday's
    [InlineData("2024-03-07 23:00", 0, "Fri 2024-03-08 10:00:01", false)]  // Thursday
    [InlineData("2024-03-08 10:00", 0, "Fri 2024-03-08 10:00:01", false)]  // Friday before the start
    [InlineData("2024-03-08 10:00:01", 0, "Fri 2024-03-08 10:00:01", true)]
    [InlineData("2024-03-08 08:00", 10, "Fri 2024-03-08 10:00:01", false)] // Thursday in UTC, still this Friday
    [InlineData("2024-03-09 10:30", 10, "Fri 2024-03-08 10:00:01", true)]
    [InlineData("2024-03-11 10:00:02", 10, "Fri 2024-03-08 10:00:01", false)]
    [InlineData("2024-03-08 10:00:01", -8, "Fri 2024-03-08 10:00:01", true)]
    [InlineData("2024-03-10 20:00", -8, "Fri 2024-03-08 10:00:01", true)]  // Monday in UTC
    [InlineData("2024-03-07 17:00", -8, "Fri 2024-03-08 10:00:01", false)] // Friday in UTC
    public void Coins_event_window_across_the_week_and_zones(string now, int offset, string start, bool inRange)
    {
        var events = At(now, offset);

        Assert.Equal(start, Local(events.StartAt(GameEventType.CoinsEvent, false), offset));
        // Three days of 86400 seconds, so a start on Friday the 8th at 10:00:01 ends on Monday the
        // 11th at 10:00:01. That second is still in range and the next one is not.
        Assert.Equal(events.StartAt(GameEventType.CoinsEvent, false) + 3 * 86400, events.EndAt(GameEventType.CoinsEvent, false));
        Assert.Equal(inRange, events.IsInRange(GameEventType.CoinsEvent));
    }

    /// <summary>
    /// The notice runs from Wednesday 10:00:01 to Friday 10:00:01 with both ends included, so at
    /// that Friday second it overlaps the coins event. Saturday still answers with the past
    /// Wednesday, while Sunday already turns to the coming one.
    /// </summary>
    [Theory]
    [InlineData("2024-03-07 12:00", 0, "Wed 2024-03-06 10:00:01", true)]   // Thursday: the past Wednesday's
    [InlineData("2024-03-08 10:00:01", 0, "Wed 2024-03-06 10:00:01", true)] // its end is the event's start
    [InlineData("2024-03-08 10:00:02", 0, "Wed 2024-03-06 10:00:01", false)]
    [InlineData("2024-03-09 12:00", 0, "Wed 2024-03-06 10:00:01", false)]  // Saturday
    [InlineData("2024-03-10 12:00", 0, "Wed 2024-03-13 10:00:01", false)]  // Sunday: the coming Wednesday's
    [InlineData("2024-03-05 12:00", 0, "Wed 2024-03-06 10:00:01", false)]  // Tuesday
    [InlineData("2024-03-06 10:00:01", 10, "Wed 2024-03-06 10:00:01", true)]
    [InlineData("2024-03-07 18:00", -8, "Wed 2024-03-06 10:00:01", true)]
    public void Coming_soon_window(string now, int offset, string start, bool inRange)
    {
        var events = At(now, offset);

        Assert.Equal(start, Local(events.StartAt(GameEventType.ComingSoonCoinsEvent, false), offset));
        Assert.Equal(inRange, events.IsInRange(GameEventType.ComingSoonCoinsEvent));
    }

    /// <summary>
    /// With true as the second argument the search starts at today and goes forward. Saturday the
    /// 9th therefore gives the 15th, not the running window's 8th. The weekday alone decides:
    /// Friday at 15:00 still gives that day's 10:00:01.
    /// </summary>
    [Theory]
    [InlineData("2024-03-09 12:00", "Fri 2024-03-15 10:00:01")] // Saturday: the next Friday
    [InlineData("2024-03-08 15:00", "Fri 2024-03-08 10:00:01")] // Friday afternoon: today's, already past
    public void Looking_forward_takes_today_or_the_next_weekday(string now, string start)
    {
        var events = At(now, 0);

        Assert.Equal(start, Local(events.StartAt(GameEventType.CoinsEvent, true), 0));
    }

    [Fact]
    public void A_look_ahead_does_not_move_the_running_window()
    {
        var events = At("2024-03-09 12:00", 0);

        // The look-ahead has to come first on this manager: if it replaced the remembered window
        // with the one of the 15th, the range check below would turn false.
        long ahead = events.StartAt(GameEventType.CoinsEvent, true);

        Assert.True(events.IsInRange(GameEventType.CoinsEvent));
        Assert.Equal(ahead, events.StartAt(GameEventType.CoinsEvent, true));
        Assert.NotEqual(ahead, events.StartAt(GameEventType.CoinsEvent, false));
    }

    [Fact]
    public void Answers_stay_fixed_while_the_clock_moves_on()
    {
        var clock = new ManualWallClock { UtcNow = new DateTimeOffset(2024, 3, 11, 9, 0, 0, TimeSpan.Zero) };
        var events = new EventManager(clock);
        Assert.True(events.IsInRange(GameEventType.CoinsEvent));

        // The clock goes from Monday the 11th to Saturday the 16th. The first manager holds on to
        // the window of the 8th to the 11th and so answers false, while a new one works out the
        // window that opened on the 15th and answers true.
        clock.UtcNow = clock.UtcNow.AddDays(5);

        Assert.False(events.IsInRange(GameEventType.CoinsEvent));
        Assert.True(new EventManager(clock).IsInRange(GameEventType.CoinsEvent));
    }

    [Fact]
    public void A_start_inside_a_skipped_hour_raises_nothing()
    {
        // 10:00 on that Friday does not exist on this clock: it jumps from 09:30 to 10:30.
        var gap = TimeZoneInfo.AdjustmentRule.CreateAdjustmentRule(
            new DateTime(2024, 1, 1), new DateTime(2024, 12, 31), TimeSpan.FromHours(1),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 9, 30, 0), 3, 8),
            TimeZoneInfo.TransitionTime.CreateFixedDateRule(new DateTime(1, 1, 1, 3, 0, 0), 10, 1));
        var zone = TimeZoneInfo.CreateCustomTimeZone("gap", TimeSpan.Zero, "gap", "gap", "gap-dst", [gap]);
        var clock = new ManualWallClock { UtcNow = new DateTimeOffset(2024, 3, 7, 12, 0, 0, TimeSpan.Zero), LocalZone = zone };
        // Guards the setup: if the zone rule stopped skipping this time, the rest of the test
        // would pass without touching the gap.
        Assert.True(zone.IsInvalidTime(new DateTime(2024, 3, 8, 10, 0, 1)));

        var events = new EventManager(clock);

        long start = events.StartAt(GameEventType.CoinsEvent, false);
        // The skipped local time is read with the zone's base offset of zero, so the start is
        // 10:00:01 UTC and the end still follows three full days later.
        Assert.Equal(new DateTimeOffset(2024, 3, 8, 10, 0, 1, TimeSpan.Zero).ToUnixTimeSeconds(), start);
        Assert.Equal(start + 3 * 86400, events.EndAt(GameEventType.CoinsEvent, false));
    }

    [Fact]
    public void None_has_no_window()
    {
        // Asking about None is an error and not a plain false, so callers have to rule it out
        // before they ask.
        Assert.Throws<ArgumentOutOfRangeException>(() => At("2024-03-09 12:00", 0).IsInRange(GameEventType.None));
    }
}
