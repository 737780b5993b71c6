using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Tweens;

/// <summary>
/// Something that plays over time on a <see cref="TweenManager"/>: a value tween, a delayed call or a
/// <see cref="Sequence"/>. Set it up with the fluent calls of <see cref="TweenSettingsExtensions"/>
/// before the first update. A tween inside a sequence is driven by the sequence; killing or completing
/// it acts on the outermost sequence.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private Action? _onUpdate;
    private Lifetime? _lifetime;
    private Action? _lifetimeHook;
    private bool _killed;
    private bool _completed;
    private bool _completing;

    private protected Tween(TweenManager manager)
    {
        Manager = manager;
        EaseType = manager.DefaultEase;
    }

    internal TweenManager Manager { get; }
    internal Sequence? Parent { get; set; }
    internal (object Target, string Property)? ExclusiveKey { get; set; }

    /// <summary>Set once the first update after the delay has applied a value.</summary>
    internal bool HasBegun { get; private set; }

    /// <summary>Set once the manager or a sequence has moved the tween, even within its delay.</summary>
    internal bool HasAdvanced { get; private set; }

    /// <summary>Time since the tween started, delay included.</summary>
    internal double Position { get; private set; }

    internal Ease EaseType { get; set; }
    internal Func<float, float>? CustomEase { get; set; }

    public object? Target { get; internal set; }
    public float Delay { get; internal set; }
    public int Loops { get; internal set; } = 1;
    public LoopType LoopType { get; internal set; }
    public bool IsRealTime { get; internal set; }

    /// <summary>Seconds of one loop, without the delay.</summary>
    public abstract float Duration { get; }

    /// <summary>Still playing or waiting to play: neither completed nor killed.</summary>
    public bool IsActive => Parent != null ? Root.IsActive : !_killed && !_completed;

    public bool IsComplete => Parent != null ? Root.IsComplete : _completed;

    internal Tween Root
    {
        get
        {
            var t = this;
            while (t.Parent != null) t = t.Parent;
            return t;
        }
    }

    /// <summary>A tween with endless loops counts as one loop inside a sequence.</summary>
    internal int EffectiveLoops => Loops < 0 ? (Parent != null ? 1 : -1) : Math.Max(1, Loops);

    /// <summary>The exact length of one loop; <see cref="Duration"/> rounded to a float would drift.</summary>
    internal virtual double LoopDuration => Duration;

    /// <summary>Delay plus every loop; infinite for endless loops.</summary>
    internal double TotalDuration =>
        EffectiveLoops < 0 ? double.PositiveInfinity : Delay + LoopDuration * EffectiveLoops;

    /// <summary>Stops the tween where it is, or at its end (with its completion callback) when <paramref name="complete"/>.</summary>
    public void Kill(bool complete = false)
    {
        if (Parent != null)
        {
            Root.Kill(complete);
            return;
        }
        if (!IsActive) return;
        if (complete)
        {
            Complete();
            return;
        }
        _killed = true;
        Die();
    }

    /// <summary>Jumps to the end of the last loop (of the first, for endless loops) and completes.</summary>
    public void Complete()
    {
        if (Parent != null)
        {
            Root.Complete();
            return;
        }
        if (!IsActive || _completing) return;
        _completing = true;
        HasAdvanced = true;
        Render(Math.Max(0, EffectiveLoops - 1), LoopDuration);
        if (IsActive) FinishComplete();
    }

    internal void AddOnComplete(Action action) => _onComplete += action;
    internal void AddOnUpdate(Action action) => _onUpdate += action;

    internal void BindLifetime(Lifetime lifetime)
    {
        if (_lifetime != null && _lifetimeHook != null) _lifetime.RemoveOnEnd(_lifetimeHook);
        _lifetime = lifetime;
        _lifetimeHook = () => Kill();
        lifetime.OnEnd(_lifetimeHook);
    }

    internal float ApplyEase(float t) => CustomEase != null ? CustomEase(t) : Easing.Evaluate(EaseType, t);

    /// <summary>Whether this tween, or one inside it, animates <paramref name="target"/>.</summary>
    internal virtual bool Involves(object target) => Equals(Target, target);

    /// <summary>Moves a top-level tween on by <paramref name="seconds"/>; completes it at its end.</summary>
    internal void Advance(double seconds)
    {
        double position = Position + seconds;
        Goto(position);
        if (IsActive && position >= TotalDuration) FinishComplete();
    }

    /// <summary>Shows the tween as it is <paramref name="position"/> seconds after its start.</summary>
    internal void Goto(double position)
    {
        HasAdvanced = true;
        Position = position;
        double local = position - Delay;
        if (local < 0)
        {
            if (!HasBegun) return;
            local = 0;
        }

        int loops = EffectiveLoops;
        double duration = LoopDuration;
        int loop;
        double time;
        if (duration <= 0)
        {
            loop = 0;
            time = 0;
        }
        else if (loops > 0 && local >= duration * loops)
        {
            loop = loops - 1;
            time = duration;
        }
        else
        {
            double whole = Math.Floor(local / duration);
            loop = whole >= int.MaxValue ? int.MaxValue - 1 : (int)whole;
            time = local - whole * duration;
        }
        Render(loop, time);
    }

    private void Render(int loop, double time)
    {
        if (!HasBegun)
        {
            HasBegun = true;
            Begin();
        }
        bool backwards = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        double duration = LoopDuration;
        if (backwards) time = duration - time;
        double progress = duration > 0 ? Math.Clamp(time / duration, 0, 1) : 1;
        Apply(loop, progress, time, backwards);
        _onUpdate?.Invoke();
    }

    /// <summary>Called once, when the tween first plays: value tweens read their start value here.</summary>
    private protected virtual void Begin()
    {
    }

    /// <summary>
    /// Shows one point of a loop, as progress 0..1 and as seconds into the loop; both already run
    /// backwards on a yoyo's way back.
    /// </summary>
    private protected abstract void Apply(int loop, double progress, double time, bool backwards);

    /// <summary>Runs the completion callbacks of a tween inside a sequence, each time the sequence passes its end.</summary>
    internal void RaiseComplete() => _onComplete?.Invoke();

    private void FinishComplete()
    {
        _completed = true;
        Die();
        _onComplete?.Invoke();
    }

    /// <summary>Lets go of everything that refers to the tween from outside; a sequence does the same for its tweens.</summary>
    internal virtual void Die()
    {
        if (_lifetime != null && _lifetimeHook != null) _lifetime.RemoveOnEnd(_lifetimeHook);
        _lifetime = null;
        _lifetimeHook = null;
        Manager.Forget(this);
    }
}
