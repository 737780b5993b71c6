using System.Collections;
using System.Diagnostics.CodeAnalysis;

namespace Hearthmerge.Platform.Analytics;

/// <summary>
/// An event's parameters as a name-to-text map that keeps their order. Events carry a handful of parameters, so a
/// straight search beats hashing, and one array serves every service without a copy.
/// </summary>
public sealed class ParameterMap : IReadOnlyDictionary<string, string>, IReadOnlyList<KeyValuePair<string, string>>
{
    private readonly KeyValuePair<string, string>[] _pairs;

    /// <summary>Throws <see cref="ArgumentException"/> when a name is given twice, as a dictionary would.</summary>
    public ParameterMap(KeyValuePair<string, string>[] pairs)
    {
        _pairs = pairs ?? throw new ArgumentNullException(nameof(pairs));
        for (int i = 1; i < pairs.Length; i++)
            for (int j = 0; j < i; j++)
                if (string.Equals(pairs[i].Key, pairs[j].Key, StringComparison.Ordinal))
                    throw new ArgumentException($"The parameter {pairs[i].Key} is given twice.", nameof(pairs));
    }

    public int Count => _pairs.Length;

    public KeyValuePair<string, string> this[int index] => _pairs[index];

    public string this[string key] => TryGetValue(key, out string? value) ? value : throw new KeyNotFoundException(key);

    public IEnumerable<string> Keys => _pairs.Select(p => p.Key);

    public IEnumerable<string> Values => _pairs.Select(p => p.Value);

    public bool ContainsKey(string key) => TryGetValue(key, out _);

    public bool TryGetValue(string key, [MaybeNullWhen(false)] out string value)
    {
        foreach (var (name, text) in _pairs)
        {
            if (!string.Equals(name, key, StringComparison.Ordinal)) continue;
            value = text;
            return true;
        }
        value = null;
        return false;
    }

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => ((IEnumerable<KeyValuePair<string, string>>)_pairs).GetEnumerator();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}
