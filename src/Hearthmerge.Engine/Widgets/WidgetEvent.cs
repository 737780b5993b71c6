namespace Hearthmerge.Engine.Widgets;

/// <summary>
/// An ordered list of listeners for a widget's event. Views rewire buttons by removing every
/// listener first, so removal is part of the shape, not an afterthought.
/// </summary>
public sealed class WidgetEvent
{
    private readonly List<Action> _listeners = new();
    private Action[]? _snapshot;

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        _listeners.Add(listener);
        _snapshot = null;
    }

    /// <summary>Removes the most recently added copy of <paramref name="listener"/>; nothing when it is absent.</summary>
    public void RemoveListener(Action listener)
    {
        int i = _listeners.LastIndexOf(listener);
        if (i < 0) return;
        _listeners.RemoveAt(i);
        _snapshot = null;
    }

    public void RemoveAllListeners()
    {
        _listeners.Clear();
        _snapshot = null;
    }

    /// <summary>Calls the listeners present when the call began, in the order they were added.</summary>
    public void Invoke()
    {
        // A listener may rewire the event it is called from; it sees the change from the next call on.
        var listeners = _snapshot ??= _listeners.ToArray();
        foreach (var listener in listeners) listener();
    }
}
