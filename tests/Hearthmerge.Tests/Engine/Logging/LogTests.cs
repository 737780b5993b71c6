/*
 * Pins the text of a log line, the stripping of rich text tags, and the way entries travel from a
 * log to its sinks. LogLine is tested directly as plain text in and out. The Log test uses a
 * settable clock and two recording sinks to see the level filter and the time passed on, and the
 * console test swaps string writers for the standard streams. Messages reach a sink with their
 * tags, and the console sink strips them when it writes.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Tests.Engine.App;

namespace Hearthmerge.Tests.Engine.Logging;

public sealed class LogTests
{
    private static readonly DateTimeOffset Morning = new(2026, 12, 26, 7, 0, 0, TimeSpan.Zero);

    [Theory]
    [InlineData(LogLevel.Debug, "2026-12-26T07:00:00Z [DEBUG] hello")]
    [InlineData(LogLevel.Info, "2026-12-26T07:00:00Z [INFO] hello")]
    [InlineData(LogLevel.Warning, "2026-12-26T07:00:00Z [WARNING] hello")]
    [InlineData(LogLevel.Error, "2026-12-26T07:00:00Z [ERROR] hello")]
    public void A_line_is_utc_time_level_and_message(LogLevel level, string expected)
    {
        Assert.Equal(expected, LogLine.Format(Morning, level, "hello"));
        // A local time with an offset is written as the same instant in UTC, to the second.
        var local = new DateTimeOffset(2026, 12, 26, 9, 0, 0, 750, TimeSpan.FromHours(2));
        // 09:00:00.750 at +02:00 is 07:00:00.750 UTC; the fraction is cut, since rounding would
        // give 07:00:01.
        Assert.Equal(expected, LogLine.Format(local, level, "hello"));
    }

    /// <summary>
    /// The int, none and br rows show that only known tag names are removed, not whatever stands
    /// between angle brackets. The COLOR row shows that case does not matter.
    /// </summary>
    [Theory]
    [InlineData("<color=#cf7afa>*** StopSavingData: True</color>", "*** StopSavingData: True")]
    [InlineData("<color=green>*** Successfully saved ***</color>", "*** Successfully saved ***")]
    [InlineData("<b>bold</b>, <i>slanted</i> and <size=40>big</size>", "bold, slanted and big")]
    [InlineData("<COLOR=\"#FFF\">shouted</COLOR>", "shouted")]
    [InlineData("List<int> has a < b > c", "List<int> has a < b > c")]
    [InlineData("<none> stays, <br> stays", "<none> stays, <br> stays")]
    [InlineData("", "")]
    public void Rich_text_tags_are_stripped_and_other_angle_brackets_kept(string message, string expected) =>
        Assert.Equal(expected, LogLine.StripTags(message));

    [Fact]
    public void Lines_below_the_minimum_reach_no_sink_and_the_rest_reach_every_sink_with_the_clock_time()
    {
        var first = new MemoryLogSink();
        var second = new TimedSink();
        var clock = new FixedWallClock(Morning);
        // The minimum is inclusive: with Info set, Debug is dropped and Info passes.
        ILog log = new Log(clock, LogLevel.Info, first, second);

        log.Debug("noise");
        log.Info("<color=red>kept raw</color>");
        // Moving the clock between writes shows that the time is read for each entry, not once
        // when the log is built.
        clock.UtcNow = Morning.AddSeconds(5);
        log.Error("bad");

        Assert.Equal([(LogLevel.Info, "<color=red>kept raw</color>"), (LogLevel.Error, "bad")], first.Entries);
        Assert.Equal([Morning, Morning.AddSeconds(5)], second.Times);
    }

    [Fact]
    public void The_console_sends_warnings_and_errors_to_standard_error_without_tags()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var sink = new ConsoleLogSink(output, errors);

        sink.Write(Morning, LogLevel.Debug, "d");
        sink.Write(Morning, LogLevel.Info, "<color=#E3BC71>*** SaveUserDataToLocal</color>");
        sink.Write(Morning, LogLevel.Warning, "w");
        sink.Write(Morning, LogLevel.Error, "e");

        // Comparing the whole text also proves that neither stream received a line meant for the
        // other.
        Assert.Equal(Lines("2026-12-26T07:00:00Z [DEBUG] d", "2026-12-26T07:00:00Z [INFO] *** SaveUserDataToLocal"), output.ToString());
        Assert.Equal(Lines("2026-12-26T07:00:00Z [WARNING] w", "2026-12-26T07:00:00Z [ERROR] e"), errors.ToString());
    }

    /// <summary>
    /// Ends the last line with a newline too, which string.Join would leave out.
    /// </summary>
    private static string Lines(params string[] lines) => string.Concat(lines.Select(l => l + Environment.NewLine));

    private sealed class TimedSink : ILogSink
    {
        public List<DateTimeOffset> Times { get; } = new();
        public void Write(DateTimeOffset time, LogLevel level, string message) => Times.Add(time);
    }
}
