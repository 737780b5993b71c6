namespace Hearthmerge.Engine.Storage;

/// <summary>
/// The store of the tests: same semantics as the file store, with the "disk" a dictionary that
/// only <see cref="Flush"/> writes, so a test can restart the game and see what survived.
/// </summary>
public sealed class MemoryKeyValueStore : IKeyValueStore
{
    private readonly Dictionary<string, StoredValue> _flushed;
    private readonly KeyValueCache _cache = new();

    public MemoryKeyValueStore() : this(new Dictionary<string, StoredValue>(StringComparer.Ordinal)) { }

    private MemoryKeyValueStore(Dictionary<string, StoredValue> flushed)
    {
        _flushed = flushed;
        foreach (var (key, value) in flushed) _cache.Load(key, value);
    }

    /// <summary>Calls of <see cref="Flush"/>, including those with nothing to write.</summary>
    public int FlushCount { get; private set; }

    /// <summary>A new store over the same flushed values, as after quitting and starting again.</summary>
    public MemoryKeyValueStore Restart() => new(_flushed);

    public int GetInt(string key, int defaultValue = 0) => _cache.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => _cache.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => _cache.GetString(key, defaultValue);
    public void SetInt(string key, int value) => _cache.Set(key, StoredValue.Of(value));
    public void SetFloat(string key, float value) => _cache.Set(key, StoredValue.Of(value));
    public void SetString(string key, string value) => _cache.Set(key, StoredValue.Of(value));
    public bool HasKey(string key) => _cache.HasKey(key);
    public void DeleteKey(string key) => _cache.Delete(key);
    public void DeleteAll() => _cache.DeleteAll();

    /// <summary>When set, flushes fail as a full disk would: nothing is written and the changes stay pending.</summary>
    public bool FailFlushes { get; set; }

    public bool Flush()
    {
        FlushCount++;
        if (FailFlushes) return false;
        if (_cache.PendingDeleteAll) _flushed.Clear();
        foreach (var (key, value) in _cache.PendingChanges)
        {
            if (value is { } v) _flushed[key] = v;
            else _flushed.Remove(key);
        }
        _cache.MarkFlushed();
        return true;
    }
}
