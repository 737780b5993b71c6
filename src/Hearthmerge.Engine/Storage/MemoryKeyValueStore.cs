namespace Hearthmerge.Engine.Storage;

/// <summary>
/// The store of the tests: same semantics as the file store, with the "disk" a dictionary that
/// only <see cref="Flush"/> writes, so a test can restart the game and see what survived.
/// </summary>
public sealed class MemoryKeyValueStore : CachedKeyValueStore
{
    private readonly Dictionary<string, StoredValue> _flushed;

    public MemoryKeyValueStore() : this(new Dictionary<string, StoredValue>(StringComparer.Ordinal)) { }

    private MemoryKeyValueStore(Dictionary<string, StoredValue> flushed)
    {
        _flushed = flushed;
        foreach (var (key, value) in flushed) Cache.Load(key, value);
    }

    /// <summary>Calls of <see cref="Flush"/>, including those with nothing to write.</summary>
    public int FlushCount { get; private set; }

    /// <summary>A new store over the same flushed values, as after quitting and starting again.</summary>
    public MemoryKeyValueStore Restart() => new(_flushed);

    /// <summary>When set, flushes fail as a full disk would: nothing is written and the changes stay pending.</summary>
    public bool FailFlushes { get; set; }

    public override string? Problem => FailFlushes ? "the disk is full" : null;

    public override bool Flush()
    {
        FlushCount++;
        if (FailFlushes) return false;
        if (Cache.PendingDeleteAll) _flushed.Clear();
        foreach (var (key, value) in Cache.PendingChanges)
        {
            if (value is { } v) _flushed[key] = v;
            else _flushed.Remove(key);
        }
        Cache.MarkFlushed();
        return true;
    }
}
