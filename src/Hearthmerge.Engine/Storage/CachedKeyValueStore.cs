namespace Hearthmerge.Engine.Storage;

/// <summary>
/// The in-memory half of every store: reads and writes go to the cache, and only <see cref="Flush"/>
/// decides how pending changes reach the backing storage.
/// </summary>
public abstract class CachedKeyValueStore : IKeyValueStore
{
    private protected KeyValueCache Cache { get; } = new();

    public int GetInt(string key, int defaultValue = 0) => Cache.GetInt(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0f) => Cache.GetFloat(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => Cache.GetString(key, defaultValue);
    public void SetInt(string key, int value) => Cache.Set(key, StoredValue.Of(value));
    public void SetFloat(string key, float value) => Cache.Set(key, StoredValue.Of(value));
    public void SetString(string key, string value) => Cache.Set(key, StoredValue.Of(value));
    public bool HasKey(string key) => Cache.HasKey(key);
    public void DeleteKey(string key) => Cache.Delete(key);
    public void DeleteAll() => Cache.DeleteAll();

    public abstract bool Flush();
    public abstract string? Problem { get; }
}
