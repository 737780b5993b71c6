namespace Hearthmerge.Game.Core.Views;

/// <summary>
/// A registry keyed by a class's short name. Looking up a name that never registered is a set-up error
/// and fails loudly with that name.
/// </summary>
public abstract class DictionaryModel<TValue> where TValue : class
{
    private readonly Dictionary<string, TValue> _entries = new(StringComparer.Ordinal);

    public int Count => _entries.Count;

    public IEnumerable<string> Keys => _entries.Keys;

    public void Register<T>(T value) where T : class, TValue
    {
        ArgumentNullException.ThrowIfNull(value);
        _entries[typeof(T).Name] = value;
    }

    /// <summary>Stores <paramref name="value"/> under a name of its own, for a view that others find by a role rather than by class.</summary>
    public void Register(string name, TValue value)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(value);
        _entries[name] = value;
    }

    public T Get<T>() where T : class, TValue => Get<T>(typeof(T).Name);

    /// <summary>The entry under <paramref name="name"/>, or null when it is of another class.</summary>
    public T Get<T>(string name) where T : class, TValue
    {
        if (!_entries.TryGetValue(name, out var entry))
            throw new KeyNotFoundException($"{GetType().Name}: no view registered as \"{name}\".");
        return (entry as T)!;
    }

    /// <summary>The entry under <paramref name="name"/>, or null when none registered; for optional neighbours.</summary>
    public TValue? Find(string name) => _entries.GetValueOrDefault(name);

    public bool ContainsKey<T>() where T : class, TValue => _entries.ContainsKey(typeof(T).Name);

    public bool ContainsKey(string name) => _entries.ContainsKey(name);

    public void Remove<T>() where T : class, TValue => _entries.Remove(typeof(T).Name);

    /// <summary>Drops the entries that belong to a scene that is going away, so no lookup reaches a dead view.</summary>
    public int RemoveWhere(Func<TValue, bool> predicate)
    {
        var doomed = _entries.Where(e => predicate(e.Value)).Select(e => e.Key).ToList();
        foreach (var key in doomed) _entries.Remove(key);
        return doomed.Count;
    }
}
