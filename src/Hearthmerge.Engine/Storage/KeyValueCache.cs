namespace Hearthmerge.Engine.Storage;

/// <summary>
/// The values as the game sees them plus the changes not yet written; shared by the stores so
/// the test store cannot drift from the real one.
/// </summary>
internal sealed class KeyValueCache
{
    private readonly Dictionary<string, StoredValue> _values = new(StringComparer.Ordinal);

    // A null value is a queued delete.
    private readonly Dictionary<string, StoredValue?> _pending = new(StringComparer.Ordinal);

    /// <summary>Every row goes before the pending sets are written.</summary>
    public bool PendingDeleteAll { get; private set; }

    public bool HasPendingChanges => PendingDeleteAll || _pending.Count > 0;

    public IReadOnlyDictionary<string, StoredValue?> PendingChanges => _pending;

    public void Load(string key, StoredValue value) => _values[key] = value;

    /// <summary>A value read from the file; one this run already set or deleted wins over it.</summary>
    public void LoadUnlessSet(string key, StoredValue value)
    {
        if (PendingDeleteAll || _pending.ContainsKey(key)) return;
        _values.TryAdd(key, value);
    }

    public void Reset()
    {
        _values.Clear();
        MarkFlushed();
    }

    // A key stored as another kind reads as the default: a silent conversion would hide a key
    // clash between two callers, and the default is what a caller already copes with.
    public int GetInt(string key, int defaultValue) =>
        Find(key, ValueKind.Int) is { } v ? v.Int : defaultValue;

    public float GetFloat(string key, float defaultValue) =>
        Find(key, ValueKind.Float) is { } v ? v.Float : defaultValue;

    public string GetString(string key, string defaultValue) =>
        Find(key, ValueKind.String) is { } v ? v.Text : defaultValue;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.ContainsKey(key);
    }

    public void Set(string key, StoredValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        ArgumentNullException.ThrowIfNull(value.Text);
        _values[key] = value;
        _pending[key] = value;
    }

    public void Delete(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        _values.Remove(key);
        _pending[key] = null;
    }

    public void DeleteAll()
    {
        _values.Clear();
        _pending.Clear();
        PendingDeleteAll = true;
    }

    public void MarkFlushed()
    {
        _pending.Clear();
        PendingDeleteAll = false;
    }

    private StoredValue? Find(string key, ValueKind kind)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _values.TryGetValue(key, out var value) && value.Kind == kind ? value : null;
    }
}
