namespace Hearthmerge.Platform.Credentials;

/// <summary>Protected storage that lasts for the run only, for runs that keep no files.</summary>
public sealed class MemoryProtectedStore : IProtectedStore
{
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);

    public string Get(string key) => _values.GetValueOrDefault(key) ?? "";

    public bool Set(string key, string value)
    {
        _values[key] = value ?? throw new ArgumentNullException(nameof(value));
        return true;
    }

    public void DeleteAll() => _values.Clear();
}
