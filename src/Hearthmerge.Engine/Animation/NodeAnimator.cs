using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Engine.Animation;

/// <summary>
/// Named animation states of a node, each built from tweens when it plays; triggers move between
/// states. Playing a state kills the one before; its tweens die with the node.
/// </summary>
public sealed class NodeAnimator
{
    private readonly Node _node;
    private readonly Dictionary<string, (Func<Tween> Build, string? Next)> _states = new();
    private readonly Dictionary<string, List<(string? From, string To)>> _transitions = new();
    private Tween? _playing;
    private int _plays;

    public NodeAnimator(Node node)
    {
        ArgumentNullException.ThrowIfNull(node);
        _node = node;
    }

    /// <summary>The state played last; it stays current after its animation has ended.</summary>
    public string? CurrentState { get; private set; }

    public bool IsPlaying => _playing is { IsActive: true };

    /// <summary>Raised with the state's name when its animation has played to the end (not when it is cut off).</summary>
    public event Action<string>? StateEnded;

    /// <summary>
    /// Registers a state. <paramref name="build"/> makes a fresh tween or sequence each time the state
    /// plays; when it ends, <paramref name="next"/> (if any) plays.
    /// </summary>
    public NodeAnimator AddState(string name, Func<Tween> build, string? next = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _states[name] = (build, next);
        return this;
    }

    /// <summary>Lets <paramref name="trigger"/> play <paramref name="to"/>; from any state when <paramref name="from"/> is null.</summary>
    public NodeAnimator AddTransition(string trigger, string to, string? from = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(trigger);
        ArgumentException.ThrowIfNullOrEmpty(to);
        if (!_transitions.TryGetValue(trigger, out var list)) _transitions[trigger] = list = new();
        list.Add((from, to));
        return this;
    }

    public void Play(string state)
    {
        if (!_states.TryGetValue(state, out var entry))
            throw new ArgumentException($"Animator of '{_node.Name}' has no state '{state}'.", nameof(state));
        if (_node.IsDestroyed) return;

        _playing?.Kill();
        int play = ++_plays;
        CurrentState = state;
        var tween = entry.Build() ?? throw new InvalidOperationException($"State '{state}' built no tween.");
        _playing = tween;
        tween.BindTo(_node.Lifetime).OnComplete(() =>
        {
            // A state replaced from inside an earlier end callback must not report or chain again.
            if (play != _plays) return;
            _playing = null;
            StateEnded?.Invoke(state);
            if (play == _plays && entry.Next != null) Play(entry.Next);
        });
    }

    /// <summary>Plays the state the trigger leads to from the current state; false when it leads nowhere from here.</summary>
    public bool SetTrigger(string trigger)
    {
        if (!_transitions.TryGetValue(trigger, out var list))
            throw new ArgumentException($"Animator of '{_node.Name}' has no trigger '{trigger}'.", nameof(trigger));
        foreach (var (from, to) in list)
        {
            if (from != null && from != CurrentState) continue;
            Play(to);
            return true;
        }
        return false;
    }

    /// <summary>Stops the running animation where it is; the current state stays.</summary>
    public void Stop()
    {
        _plays++;
        _playing?.Kill();
        _playing = null;
    }
}
