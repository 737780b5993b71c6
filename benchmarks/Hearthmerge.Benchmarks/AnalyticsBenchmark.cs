/*
 * Measures analytics from two sides and prints the figures to the console. Run checks the
 * arguments, picks a temp folder and calls MainThreadCost, which times batches of Send through the
 * manager and its queue. Throughput then feeds prepared entries straight to an EventLog, with no
 * manager in between. DiskWatch is given to the first log as its file opener, so the stream it
 * returns can tell which thread opens and writes. Both methods dispose their logs on return,
 * before Run deletes the folder.
 */
using System.Diagnostics;
using System.Globalization;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Game.Services.Analytics;
using Hearthmerge.Platform.Analytics;

namespace Hearthmerge.Benchmarks;

/// <summary>
/// What an analytics event costs the frame that sends it, and how fast the event log writes. The main thread's
/// cost is the send plus the queue's next update, which converts the values and hands three lines to the log;
/// the file is only ever touched by the log's writer thread, which this counts. Usage: analytics [--events N].
/// </summary>
public static class AnalyticsBenchmark
{
    public const string Command = "analytics";

    public static int Run(IReadOnlyList<string> args)
    {
        int events = 200_000;
        // NumberStyles.None admits digits only, so "-5", "+5" and "1,000" do not parse; they and
        // "0" fall through to the usage text and exit code 2.
        if (args.Count == 2 && args[0] == "--events" && int.TryParse(args[1], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n > 0)
            events = n;
        else if (args.Count != 0)
        {
            Console.Error.WriteLine($"Usage: {Command} [--events N]");
            return 2;
        }

        // A fresh GUID keeps runs apart, so no run appends to or counts the files of another.
        string folder = Path.Combine(Path.GetTempPath(), "hearthmerge-analytics-" + Guid.NewGuid().ToString("N"));
        try
        {
            MainThreadCost(folder, events);
            Throughput(Path.Combine(folder, "throughput"), events * 5);
            return 0;
        }
        finally
        {
            // The throughput folder lies inside this one, so a single recursive delete clears
            // both, also after an exception. The check covers a failure before anything was
            // created.
            if (Directory.Exists(folder)) Directory.Delete(folder, recursive: true);
        }
    }

    private static void MainThreadCost(string folder, int events)
    {
        int mainThread = Environment.CurrentManagedThreadId;
        var disk = new DiskWatch(mainThread);
        // Four slots an event against the three lines each one sends: 200,000 events give room for
        // 800,000 lines.
        var options = new EventLogOptions { MaxPending = events * 4, MaxFileBytes = 64L * 1024 * 1024, OpenAppend = disk.Open };
        using var log = new Log(LogLevel.Warning);
        using var local = new LocalAnalytics(folder, log, new SystemWallClock(), options);
        var queue = new MainThreadQueue();
        var environment = new EnvironmentData("{}");
        environment.Init();
        var analytics = new AnalyticsManager(local.Services, queue, environment, new AnalyticsInstallId("0123456789abcdef0123456789abcdef"), log);

        var values = new KeyValuePair<string, object?>[]
        {
            new("day", 12), new("type", "gems"), new("village", "3"), new("upgrade", "NA"), new("level", "NA"),
            new("reason", "skip_cooldown_source"), new("item_id", "machine_4"), new("quantity", 25), new("sessions", 41),
            new("price", 0.0123),
        };
        // Warm-up, so that JIT compilation and first-use work stay out of the timed batches; the
        // flush then empties the log before the first of them. DiskWatch is already counting here,
        // so its totals include these events.
        for (int i = 0; i < 20_000; i++) Send(analytics, queue, values);
        local.EventLog.Flush(TimeSpan.FromSeconds(30));

        // A busy frame's worth of events at a time, then the writer catches up untimed, as it would between frames;
        // flooding the log without pause would measure the collector moving a backlog no game ever builds.
        const int batch = 100;
        // Integer division drops a partial batch: 250 events make 2 batches, and the sent count
        // below is taken from the batches, giving 200.
        var batches = new double[events / batch];
        var watch = new Stopwatch();
        double total = 0;
        long allocated = 0;
        for (int b = 0; b < batches.Length; b++)
        {
            // The counter covers this thread alone, so what the writer thread allocates is left
            // out. It is read outside the stopwatch's span on both sides.
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (int i = 0; i < batch; i++) Send(analytics, queue, values);
            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            // Milliseconds for the batch become microseconds per event: 0.5 ms for 100 events is 5
            // us.
            batches[b] = watch.Elapsed.TotalMilliseconds * 1000 / batch;
            total += watch.Elapsed.TotalMilliseconds;
            local.EventLog.Flush(TimeSpan.FromSeconds(10));
        }
        local.EventLog.Flush(TimeSpan.FromSeconds(60));
        // The median and p99 are picked by position, so the array must be in order: of 2,000
        // batches they are entries 1000 and 1980. Each entry is a batch average, so one slow event
        // is spread over its 100.
        Array.Sort(batches);
        int sent = batches.Length * batch;

        Console.WriteLine("analytics: main thread cost of one event with ten parameters (send + next queue update, three services)");
        Console.WriteLine(FormattableString.Invariant(
            $"  {sent} events: mean {total * 1000 / sent:F2} us, median {batches[batches.Length / 2]:F2} us, p99 {batches[(int)(batches.Length * 0.99)]:F2} us (per event, in frames of {batch}); {allocated / (double)sent:F0} bytes allocated per event"));
        Console.WriteLine(FormattableString.Invariant(
            $"  disk on the main thread: {disk.MainThreadOpens} opens, {disk.MainThreadWrites} writes; on the writer thread: {disk.OtherOpens} opens, {disk.OtherWrites} writes"));
        Console.WriteLine(FormattableString.Invariant($"  lines dropped: {local.EventLog.Dropped}"));
    }

    private static void Send(AnalyticsManager analytics, MainThreadQueue queue, KeyValuePair<string, object?>[] values)
    {
        // Sending and draining on the same thread, one after the other, charges each event with a
        // queue update of its own instead of sharing one update across the batch.
        analytics.SetEventWithParams("engagement.spend_virtual_currency", values);
        queue.Drain();
    }

    private static void Throughput(string folder, int lines)
    {
        using var log = new Log(LogLevel.Warning);
        // Room for one more than every line, so the limit is not reached even if the writer has
        // taken nothing by the time the last is appended.
        var options = new EventLogOptions { MaxPending = lines + 1, MaxFileBytes = 4 * 1024 * 1024, KeptFiles = 3 };
        // Entries are built before the clock starts and share one parameter array, so making them
        // is not part of the measured time.
        var entries = new EventLogEntry[lines];
        var parameters = Enumerable.Range(0, 10).Select(i => new KeyValuePair<string, string>("param_" + i, "value " + i)).ToArray();
        for (int i = 0; i < lines; i++) entries[i] = new EventLogEntry(1_766_700_000_000 + i, "app", "event", "engagement_spend_virtual_currency", parameters);

        using var eventLog = new EventLog(folder, log, options);
        var watch = Stopwatch.StartNew();
        foreach (var entry in entries) eventLog.Append(entry);
        // The stopwatch keeps running: this is the time to hand the lines over, and the later
        // reading includes it plus the wait for the writer.
        double queuedMs = watch.Elapsed.TotalMilliseconds;
        eventLog.Flush(TimeSpan.FromMinutes(5));
        watch.Stop();
        long bytes = Directory.GetFiles(folder).Sum(f => new FileInfo(f).Length);
        double seconds = watch.Elapsed.TotalSeconds;

        Console.WriteLine("event log: throughput of the writer thread (ten parameters a line, rotated every 4 MB)");
        Console.WriteLine(FormattableString.Invariant(
            $"  {lines} lines queued in {queuedMs:F0} ms, all on disk after {seconds * 1000:F0} ms: {lines / seconds:F0} lines/s, {bytes / seconds / 1048576:F1} MB/s (kept {bytes / 1048576.0:F1} MB in {Directory.GetFiles(folder).Length} files)"));
    }

    /// <summary>Counts every open and write of the log's file by the thread that made it.</summary>
    private sealed class DiskWatch(int mainThread)
    {
        /// <summary>
        /// Fields rather than properties because Interlocked.Increment needs a ref to the storage.
        /// </summary>
        public int MainThreadOpens, MainThreadWrites, OtherOpens, OtherWrites;

        /// <summary>
        /// Counted reaches the id through this property, since a primary constructor parameter
        /// cannot be read through another object's reference.
        /// </summary>
        public int MainThread => mainThread;

        public Stream Open(string path)
        {
            if (Environment.CurrentManagedThreadId == mainThread) Interlocked.Increment(ref MainThreadOpens);
            else Interlocked.Increment(ref OtherOpens);
            // The counter wraps the FileStream from outside, so it counts the log's Write calls,
            // not the moments the 64 KB buffer reaches the disk.
            return new Counted(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read, 64 * 1024), this);
        }

        private sealed class Counted(Stream inner, DiskWatch watch) : Stream
        {
            public override bool CanRead => false;
            public override bool CanSeek => inner.CanSeek;
            public override bool CanWrite => true;
            public override long Length => inner.Length;
            public override long Position { get => inner.Position; set => inner.Position = value; }
            public override void Flush() => inner.Flush();
            public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();
            public override long Seek(long offset, SeekOrigin origin) => inner.Seek(offset, origin);
            public override void SetLength(long value) => inner.SetLength(value);

            /// <summary>
            /// Forwards to the span overload, which does the counting, so a write counts once
            /// whichever overload is called.
            /// </summary>
            public override void Write(byte[] buffer, int offset, int count) => Write(buffer.AsSpan(offset, count));

            public override void Write(ReadOnlySpan<byte> buffer)
            {
                if (Environment.CurrentManagedThreadId == watch.MainThread) Interlocked.Increment(ref watch.MainThreadWrites);
                else Interlocked.Increment(ref watch.OtherWrites);
                inner.Write(buffer);
            }

            protected override void Dispose(bool disposing)
            {
                // Closing the wrapper must close the file too, or its handle would outlive the log
                // and could block deleting the folder.
                if (disposing) inner.Dispose();
                base.Dispose(disposing);
            }
        }
    }
}
