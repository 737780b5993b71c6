namespace Hearthmerge.Engine.Core;

/// <summary>
/// The owner of scheduled work: routines, tweens and subscriptions bound to a lifetime end with it.
/// The project, each scene and each node have one; child lifetimes end with their parent.
/// </summary>
public sealed class Lifetime
{
    private List<Action>? _onEnd;

    public Lifetime(string name = "")
    {
        Name = name;
    }

    public string Name { get; }
    public bool IsEnded { get; private set; }

    /// <summary>Runs <paramref name="action"/> when this lifetime ends, or at once if it already has.</summary>
    public void OnEnd(Action action)
    {
        if (IsEnded)
        {
            action();
            return;
        }
        (_onEnd ??= new List<Action>()).Add(action);
    }

    public void RemoveOnEnd(Action action) => _onEnd?.Remove(action);

    public Lifetime CreateChild(string name = "")
    {
        var child = new Lifetime(name);
        OnEnd(child.End);
        return child;
    }

    /// <summary>Ends the lifetime once; callbacks run in reverse order of registration, like disposal.</summary>
    public void End()
    {
        if (IsEnded) return;
        IsEnded = true;
        var actions = _onEnd;
        _onEnd = null;
        if (actions == null) return;
        for (int i = actions.Count - 1; i >= 0; i--) actions[i]();
    }

    public override string ToString() => $"Lifetime({Name}{(IsEnded ? ", ended" : "")})";
}
