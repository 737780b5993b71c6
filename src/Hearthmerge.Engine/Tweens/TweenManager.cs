using System.Numerics;
using System.Runtime.ExceptionServices;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Tweens;

/// <summary>Creates tweens and advances every running one once a frame.</summary>
public sealed class TweenManager
{
    private readonly IFrameClock _clock;
    private readonly List<Tween> _tweens = new();
    private readonly List<Tween> _batch = new();
    private readonly Dictionary<(object Target, string Property), Tween> _exclusive = new();

    public TweenManager(IFrameClock clock, Action<Exception>? onError = null)
    {
        _clock = clock;
        OnError = onError;
    }

    /// <summary>The ease of value tweens that set none.</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>
    /// Receives an exception thrown by a tween's setter or callback during <see cref="Update"/>; that
    /// tween is killed, the others go on. Without a handler it is rethrown after the update.
    /// </summary>
    public Action<Exception>? OnError { get; set; }

    /// <summary>Top-level tweens and sequences still playing.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens)
                if (t.IsActive && t.Parent == null) n++;
            return n;
        }
    }

    public Tween To(Func<float> getter, Action<float> setter, float to, float duration) =>
        Track(new ValueTween<float>(this, NotNull(getter), NotNull(setter), to, duration, (a, b, t) => a + (b - a) * t));

    public Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 to, float duration) =>
        Track(new ValueTween<Vector2>(this, NotNull(getter), NotNull(setter), to, duration, (a, b, t) => a + (b - a) * t));

    public Tween To(Func<Color> getter, Action<Color> setter, Color to, float duration) =>
        Track(new ValueTween<Color>(this, NotNull(getter), NotNull(setter), to, duration, Color.Lerp));

    public Sequence Sequence() => Track(new Sequence(this));

    /// <summary>Calls <paramref name="callback"/> after <paramref name="seconds"/> (0 or less: on the next update).</summary>
    public Tween DelayedCall(float seconds, Action callback, bool realTime = false)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var tween = Track(new IntervalTween(this, seconds));
        tween.AddOnComplete(callback);
        tween.IsRealTime = realTime;
        return tween;
    }

    /// <summary>
    /// Makes <paramref name="tween"/> the one tween of <paramref name="property"/> on <paramref name="target"/>:
    /// the tween kept there before is killed where it stands. A tween later put in a sequence leaves the slot.
    /// </summary>
    public Tween Replace(object target, string property, Tween tween)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(tween);
        var key = (target, property);
        if (_exclusive.TryGetValue(key, out var old) && old != tween) old.Kill();
        if (tween.Parent != null || !tween.IsActive) return tween;
        if (tween.ExclusiveKey is { } previous) _exclusive.Remove(previous);
        tween.ExclusiveKey = key;
        _exclusive[key] = tween;
        return tween;
    }

    /// <summary>Kills the tweens of <paramref name="target"/>, and the sequences holding one; returns how many went.</summary>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int killed = 0;
        // Taken first: completion callbacks may start new tweens on the same target, which stay.
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive || t.Parent != null || !t.Involves(target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }

    public void KillAll(bool complete = false)
    {
        foreach (var t in _tweens.ToArray())
            if (t.Parent == null) t.Kill(complete);
    }

    public bool IsTweening(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        foreach (var t in _tweens)
            if (t.IsActive && t.Parent == null && t.Involves(target)) return true;
        return false;
    }

    /// <summary>Advances the tweens that existed when the update began, each on scaled or real time.</summary>
    public void Update()
    {
        float scaled = _clock.DeltaTime;
        float real = _clock.UnscaledDeltaTime;
        List<Exception>? errors = null;
        _batch.Clear();
        _batch.AddRange(_tweens);
        foreach (var t in _batch)
        {
            if (!t.IsActive || t.Parent != null) continue;
            try
            {
                t.Advance(t.IsRealTime ? real : scaled);
            }
            catch (Exception ex)
            {
                t.Kill();
                if (OnError != null) OnError(ex);
                else (errors ??= new List<Exception>()).Add(ex);
            }
        }
        _batch.Clear();
        _tweens.RemoveAll(t => !t.IsActive || t.Parent != null);

        if (errors == null) return;
        if (errors.Count == 1) ExceptionDispatchInfo.Capture(errors[0]).Throw();
        throw new AggregateException("Several tweens failed.", errors);
    }

    internal void Detach(Tween tween)
    {
        _tweens.Remove(tween);
        Forget(tween);
    }

    internal void Forget(Tween tween)
    {
        if (tween.ExclusiveKey is not { } key) return;
        tween.ExclusiveKey = null;
        if (_exclusive.TryGetValue(key, out var current) && current == tween) _exclusive.Remove(key);
    }

    private T Track<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    private static T NotNull<T>(T value) where T : class
    {
        ArgumentNullException.ThrowIfNull(value);
        return value;
    }
}
