/*
 * Checks EventLog, which queues entries in memory and leaves it to a writer thread to put them in
 * a file as JSON lines. Most tests set the batch interval to one hour, so nothing is written until
 * Flush, and they control when the disk is touched. Through the options they also shrink the file
 * size and the queue, or replace the opening of the file. Flush must return true before the lines
 * are read back.
 */
using System.Text.Json;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Platform.Analytics;

namespace Hearthmerge.Tests.Platform.Analytics;

public sealed class EventLogTests : IDisposable
{
    /// <summary>
    /// The longest a Flush may take, not a delay: it returns as soon as the queue is written.
    /// </summary>
    private static readonly TimeSpan Wait = TimeSpan.FromSeconds(10);

    /// <summary>
    /// A new name for each test instance, so runs do not share files. The tests never create the
    /// folder themselves, hence the check in Dispose.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hm-eventlog-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();
    private readonly Log _log;

    public EventLogTests() => _log = new Log(LogLevel.Debug, _sink);

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>
    /// The time is a fixed base plus n milliseconds, so entry 1 ends in .001. Parameter n comes
    /// before z, which lets a test check their order.
    /// </summary>
    private static EventLogEntry Entry(int n, string service = "app") =>
        new(1_700_000_000_000 + n, service, "event", $"e.{n}", [new("n", n.ToString(System.Globalization.CultureInfo.InvariantCulture)), new("z", "last")]);

    private string[] Lines(string file = EventLogOptions.FileName) => File.ReadAllLines(Path.Combine(_folder, file));

    [Fact]
    public void Each_entry_is_one_json_line_with_its_service_and_its_parameters_in_order()
    {
        using (var log = new EventLog(_folder, _log))
        {
            log.Append(Entry(1, "attribution"));
            // A quote in the key and a line break in the value must be escaped; written raw, the
            // break would split the entry and give three lines instead of two.
            log.Append(new EventLogEntry(0, "product", "user_properties", "", [new("quote\"d", "line\nbreak")]));
            Assert.True(log.Flush(Wait));
        }

        var lines = Lines();
        Assert.Equal(2, lines.Length);
        using var first = JsonDocument.Parse(lines[0]);
        Assert.Equal("attribution", first.RootElement.GetProperty("service").GetString());
        Assert.Equal("e.1", first.RootElement.GetProperty("name").GetString());
        Assert.Equal("2023-11-14T22:13:20.001Z", first.RootElement.GetProperty("time").GetString());
        Assert.Equal(new[] { "n", "z" }, first.RootElement.GetProperty("params").EnumerateObject().Select(p => p.Name));
        using var second = JsonDocument.Parse(lines[1]);
        Assert.Equal("line\nbreak", second.RootElement.GetProperty("params").GetProperty("quote\"d").GetString());
    }

    /// <summary>The frame that sends an event must never wait for the disk.</summary>
    [Fact]
    public void Appending_touches_no_file_the_writer_thread_opens_and_writes_it_later()
    {
        int? openedOn = null;
        // OpenAppend notes the thread that opens the file, and stays uncalled until Flush because
        // the interval is an hour.
        var options = new EventLogOptions
        {
            BatchInterval = TimeSpan.FromHours(1),
            OpenAppend = path =>
            {
                openedOn = Environment.CurrentManagedThreadId;
                return new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read);
            },
        };
        using var log = new EventLog(_folder, _log, options);

        for (int i = 0; i < 100; i++) log.Append(Entry(i));
        // Still null after a hundred appends: none of them has opened the file.
        Assert.Null(openedOn);
        Assert.False(File.Exists(log.FilePath));

        Assert.True(log.Flush(Wait));
        Assert.NotNull(openedOn);
        Assert.NotEqual(Environment.CurrentManagedThreadId, openedOn);
        Assert.Equal(100, Lines().Length);
    }

    /// <summary>
    /// Sixty entries are flushed in batches of five, so the file grows in steps and passes the
    /// 2048-byte limit several times. With two rotations kept, the oldest lines must go.
    /// </summary>
    [Fact]
    public void A_full_file_is_rotated_the_oldest_rotation_is_dropped_and_no_line_is_lost_or_reordered_in_between()
    {
        var options = new EventLogOptions { MaxFileBytes = 2048, KeptFiles = 2, BatchInterval = TimeSpan.FromHours(1) };
        using (var log = new EventLog(_folder, _log, options))
        {
            for (int i = 0; i < 60; i++)
            {
                log.Append(Entry(i));
                if (i % 5 == 4) Assert.True(log.Flush(Wait));
            }
        }

        Assert.False(File.Exists(Path.Combine(_folder, "events.3.jsonl")));
        // Read from oldest to newest: the higher the number in the name, the older the rotation,
        // and the file without a number is the current one.
        var kept = Lines("events.2.jsonl").Concat(Lines("events.1.jsonl")).Concat(Lines())
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        // Cuts "e." off the first kept name, so "e.7" would give 7.
        int first = int.Parse(kept[0]![2..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(first > 0, "the oldest lines went with the dropped rotation");
        // The kept names must run without a gap up to e.59; if the first were 7, that is 53 names.
        // Lines may be missing at the old end only.
        Assert.Equal(Enumerable.Range(first, 60 - first).Select(i => $"e.{i}"), kept);
        foreach (string file in new[] { EventLogOptions.FileName, "events.1.jsonl", "events.2.jsonl" })
            Assert.True(new FileInfo(Path.Combine(_folder, file)).Length <= 2048);
    }

    [Fact]
    public void A_backlog_beyond_its_cap_is_dropped_and_counted_not_kept_in_memory()
    {
        var options = new EventLogOptions { MaxPending = 10, BatchInterval = TimeSpan.FromHours(1) };
        using var log = new EventLog(_folder, _log, options);

        // Nothing drains the queue during the loop, so of 15 entries ten fit and five are dropped.
        for (int i = 0; i < 15; i++) log.Append(Entry(i));
        Assert.True(log.Flush(Wait));

        Assert.Equal(5, log.Dropped);
        Assert.Equal(10, Lines().Length);
        Assert.Contains(_sink.MessagesAt(LogLevel.Warning), m => m.Contains("dropped 5"));
    }

    /// <summary>
    /// Flush still returns true when the file cannot be opened, because the entries are given up
    /// and not kept for another try. Two batches fail, but one error is logged, so a broken disk
    /// does not flood the log.
    /// </summary>
    [Fact]
    public void A_disk_that_refuses_the_file_costs_the_lines_and_one_error_line_never_an_exception()
    {
        var options = new EventLogOptions { OpenAppend = _ => throw new IOException("disk full"), BatchInterval = TimeSpan.FromHours(1) };
        using var log = new EventLog(_folder, _log, options);

        log.Append(Entry(1));
        Assert.True(log.Flush(Wait));
        log.Append(Entry(2));
        Assert.True(log.Flush(Wait));

        Assert.Equal(0, log.Pending);
        Assert.Single(_sink.MessagesAt(LogLevel.Error));
    }
}
