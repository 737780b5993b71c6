namespace Hearthmerge.Game.Core.Global;

/// <summary>
/// Saving is suspended while any owner holds the gate. Flows overlap (an upgrade finishing during a
/// task completion), so a plain flag would let the first one to finish resume saving for both.
/// Each owner releases only its own holds; releasing a hold that was never taken does nothing.
/// </summary>
public sealed class SaveGate
{
    private readonly Dictionary<string, int> _holds = new(StringComparer.Ordinal);

    /// <summary>Raised when the last hold is released, so the save loop can save at its next tick.</summary>
    public event Action? Resumed;

    public bool IsHeld => _holds.Count > 0;

    public IReadOnlyDictionary<string, int> Holds => _holds;

    public void Hold(string owner)
    {
        ArgumentException.ThrowIfNullOrEmpty(owner);
        _holds[owner] = _holds.GetValueOrDefault(owner) + 1;
    }

    /// <summary>Releases one hold of <paramref name="owner"/>; true when it had one.</summary>
    public bool Release(string owner)
    {
        if (!_holds.TryGetValue(owner, out int count)) return false;
        if (count > 1) _holds[owner] = count - 1;
        else _holds.Remove(owner);
        if (_holds.Count == 0) Resumed?.Invoke();
        return true;
    }

    /// <summary>Releases every hold of <paramref name="owner"/> at once (a flow that was abandoned).</summary>
    public bool ReleaseAll(string owner)
    {
        if (!_holds.Remove(owner)) return false;
        if (_holds.Count == 0) Resumed?.Invoke();
        return true;
    }

    /// <summary>
    /// Drops every hold without raising <see cref="Resumed"/>: a freshly loaded save makes the holds of
    /// the flows before it meaningless (the reset and account switches never get to release theirs).
    /// </summary>
    public void Clear() => _holds.Clear();

    public bool IsHeldBy(string owner) => _holds.ContainsKey(owner);
}
