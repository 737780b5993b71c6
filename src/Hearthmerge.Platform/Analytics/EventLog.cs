/*
 * Moves entries from calling threads to a JSON lines file through a concurrent queue and one
 * writer thread. Append only counts and enqueues; WriteLoop wakes on a signal or the batch
 * interval, WriteBatch turns entries into bytes, and Commit puts them in the file, rotating first
 * when needed. The queued, written and dropped counters tie the two sides together: Flush waits on
 * them until the writer has caught up. Dispose flushes first, then stops the writer, and later
 * appends are ignored.
 */
using System.Collections.Concurrent;
using System.Globalization;
using System.Text.Json;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Platform.Analytics;

/// <summary>
/// The analytics services' shared log: one JSON line per entry in events.jsonl, rotated by size. The caller only
/// queues the entry; a writer thread of its own wakes a few times a second and writes what has gathered in one
/// batch, so a frame never waits for the disk.
/// </summary>
public sealed class EventLog : IDisposable
{
    private readonly ConcurrentQueue<EventLogEntry> _pending = new();
    private readonly string _folder;
    private readonly string _path;
    private readonly EventLogOptions _options;
    private readonly ILog _log;
    private readonly Thread _writer;
    private readonly AutoResetEvent _wake = new(false);
    /// <summary>
    /// Flush sleeps on this gate and the writer pulses it after each batch; it does not guard the
    /// queue or the file.
    /// </summary>
    private readonly object _flushGate = new();
    private readonly ArrayBufferWriterStream _buffer = new();
    private long _queued;
    /// <summary>
    /// Counts entries the writer has finished with, including those lost to a failed write.
    /// </summary>
    private long _written;
    private long _dropped;
    private long _reportedDropped;
    private volatile bool _stopping;
    /// <summary>
    /// The file, its length and the failure flag are touched only on the writer thread, as is the
    /// buffer, so they need no lock.
    /// </summary>
    private Stream? _file;
    private long _fileLength;
    private bool _writeFailed;

    public EventLog(string folder, ILog log, EventLogOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _options = options ?? new EventLogOptions();
        _folder = folder;
        _path = Path.Combine(folder, EventLogOptions.FileName);
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "Event log writer" };
        // Started last, because the loop reads the fields set above at once.
        _writer.Start();
    }

    public string FilePath => _path;

    /// <summary>Entries handed over and not written yet.</summary>
    public long Pending => Interlocked.Read(ref _queued) - Interlocked.Read(ref _written) - Interlocked.Read(ref _dropped);

    public long Dropped => Interlocked.Read(ref _dropped);

    /// <summary>Queues the entry and returns; never blocks and never touches the disk.</summary>
    public void Append(EventLogEntry entry)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (_stopping) return;
        if (_pending.Count >= _options.MaxPending)
        {
            // A refused entry counts as both dropped and queued, which keeps Pending right: 10
            // queued, 6 written and 1 dropped leave 3.
            Interlocked.Increment(ref _dropped);
            Interlocked.Increment(ref _queued);
            return;
        }
        // Counted before it is enqueued, so the writer cannot report an entry written before it
        // was counted as queued.
        Interlocked.Increment(ref _queued);
        _pending.Enqueue(entry);
    }

    /// <summary>Waits until everything queued before the call is on disk, or the time runs out.</summary>
    public bool Flush(TimeSpan timeout)
    {
        long target = Interlocked.Read(ref _queued);
        var until = DateTime.UtcNow + timeout;
        lock (_flushGate)
        {
            while (Interlocked.Read(ref _written) + Interlocked.Read(ref _dropped) < target)
            {
                if (!_writer.IsAlive) return false;
                var left = until - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) return false;
                _wake.Set();
                // Wait releases the gate so the writer can pulse it. The 50 ms cap has the loop
                // recheck the writer and the deadline; with 20 ms left it waits only 20.
                Monitor.Wait(_flushGate, left < TimeSpan.FromMilliseconds(50) ? left : TimeSpan.FromMilliseconds(50));
            }
        }
        return true;
    }

    /// <summary>Writes what is queued, then stops the writer.</summary>
    public void Dispose()
    {
        if (_stopping) return;
        // Must come before _stopping is set, since Append refuses entries from then on.
        Flush(TimeSpan.FromSeconds(5));
        _stopping = true;
        _wake.Set();
        _writer.Join(TimeSpan.FromSeconds(5));
        _wake.Dispose();
    }

    private void WriteLoop()
    {
        while (true)
        {
            _wake.WaitOne(_options.BatchInterval);
            WriteBatch();
            // Checked after the batch, so a stop still drains the queue, however many batches that
            // takes.
            if (_stopping && _pending.IsEmpty) break;
        }
        CloseFile();
    }

    private void WriteBatch()
    {
        int count = 0;
        _buffer.Reset();
        using (var json = new Utf8JsonWriter(_buffer, new JsonWriterOptions { SkipValidation = true }))
        {
            while (_pending.TryDequeue(out var entry))
            {
                WriteLine(json, entry);
                count++;
                // Lines go out in slices, so a long backlog still rotates on time.
                if (_buffer.Length >= 256 * 1024) break;
            }
        }
        if (count > 0) Commit(count);
        ReportDropped();
        lock (_flushGate) Monitor.PulseAll(_flushGate);
        // A batch cut short by the size limit signals its own thread, so the next one starts
        // without waiting out the interval.
        if (!_pending.IsEmpty) _wake.Set();
    }

    private void WriteLine(Utf8JsonWriter json, EventLogEntry entry)
    {
        json.WriteStartObject();
        json.WriteString("time", DateTimeOffset.FromUnixTimeMilliseconds(entry.UnixMilliseconds)
            .ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
        json.WriteString("service", entry.Service);
        json.WriteString("kind", entry.Kind);
        json.WriteString("name", entry.Name);
        if (entry.Parameters != null)
        {
            json.WriteStartObject("params");
            foreach (var (key, value) in entry.Parameters) json.WriteString(key, value);
            json.WriteEndObject();
        }
        json.WriteEndObject();
        // Pushes the writer's held bytes into the buffer first; otherwise the newline would land
        // ahead of its own line.
        json.Flush();
        _buffer.WriteNewLine();
        // Clears the writer's state so the next entry starts as a separate JSON root.
        json.Reset();
    }

    private void Commit(int count)
    {
        try
        {
            if (_file == null) OpenFile();
            // Rotates before a write that would pass the limit: at 4,194,304 bytes, a file of
            // 4,000,000 and a batch of 250,000 rotate first. An empty file is never rotated, so an
            // oversized batch still gets written.
            if (_fileLength > 0 && _fileLength + _buffer.Length > _options.MaxFileBytes) Rotate();
            _buffer.CopyTo(_file!);
            _file!.Flush();
            _fileLength += _buffer.Length;
            _writeFailed = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The lines are lost, not the game: analytics never stops play.
            if (!_writeFailed) _log.Error($"Event log could not be written ({e.Message}); its lines are dropped until it can");
            _writeFailed = true;
            // With the file closed, the next batch opens it afresh and so retries.
            CloseFile();
        }
        // Runs after a failure too, since those entries have left the queue and Flush would
        // otherwise wait for them until its timeout.
        Interlocked.Add(ref _written, count);
    }

    private void OpenFile()
    {
        Directory.CreateDirectory(_folder);
        _file = _options.OpenAppend(_path);
        // Starts from what earlier runs left in the file, so the size limit holds across restarts.
        _fileLength = _file.CanSeek ? _file.Length : 0;
    }

    private void Rotate()
    {
        CloseFile();
        string Rotated(int n) => Path.Combine(_folder, $"events.{n.ToString(CultureInfo.InvariantCulture)}.jsonl");
        if (_options.KeptFiles <= 0) File.Delete(_path);
        else
        {
            File.Delete(Rotated(_options.KeptFiles));
            // Goes from the highest number down so no move lands on an existing file. With three
            // kept, 3 is deleted, 2 becomes 3, 1 becomes 2 and the current file becomes 1.
            for (int n = _options.KeptFiles - 1; n >= 1; n--)
                if (File.Exists(Rotated(n))) File.Move(Rotated(n), Rotated(n + 1));
            File.Move(_path, Rotated(1));
        }
        OpenFile();
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (IOException)
        {
        }
        _file = null;
        _fileLength = 0;
    }

    private void ReportDropped()
    {
        long dropped = Interlocked.Read(ref _dropped);
        // Warns only about the increase: 12 dropped with 5 already reported logs 7.
        if (dropped == _reportedDropped) return;
        _log.Warning($"Event log fell behind and dropped {(dropped - _reportedDropped).ToString(CultureInfo.InvariantCulture)} lines");
        _reportedDropped = dropped;
    }
}
