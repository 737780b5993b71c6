namespace Hearthmerge.Game.Core.Reactivity;

/// <summary>
/// The stored observable values of the run. Memory is their truth once read, so wiping the store alone
/// would leave the old game's values in memory to be written back at their next change; a reset puts
/// every tracked one back to its default.
/// </summary>
public sealed class ReactivePrefRegistry
{
    private readonly List<Action> _defaults = new();

    public int Count => _defaults.Count;

    public ReactivePref<T> Track<T>(ReactivePref<T> pref)
    {
        ArgumentNullException.ThrowIfNull(pref);
        _defaults.Add(pref.Default);
        return pref;
    }

    /// <summary>In memory only and without notifying: the store has just been emptied, which already reads as the defaults.</summary>
    public void DefaultAll()
    {
        foreach (var reset in _defaults) reset();
    }
}
