namespace Hearthmerge.Engine.Storage;

/// <summary>
/// The persistent key-value store. Sets are held in memory until <see cref="Flush"/>, which writes
/// every pending change in one transaction, so a crash never leaves half of a flush on disk.
/// </summary>
public interface IKeyValueStore
{
    int GetInt(string key, int defaultValue = 0);
    float GetFloat(string key, float defaultValue = 0f);
    string GetString(string key, string defaultValue = "");
    void SetInt(string key, int value);
    void SetFloat(string key, float value);
    void SetString(string key, string value);
    bool HasKey(string key);
    void DeleteKey(string key);
    void DeleteAll();
    /// <summary>Writes the pending changes; false when the write failed and was rolled back (the changes stay pending).</summary>
    bool Flush();
    /// <summary>Why the store cannot write just now, in words for the player; null while writes work.</summary>
    string? Problem { get; }
}
