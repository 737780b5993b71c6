namespace Hearthmerge.Engine.Tweens;

/// <summary>Drives a value through a getter and setter; the start value is read when the tween first plays.</summary>
internal sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _getter;
    private readonly Action<T> _setter;
    private readonly T _to;
    private readonly float _duration;
    private readonly Func<T, T, float, T> _lerp;
    private T _from = default!;

    public ValueTween(TweenManager manager, Func<T> getter, Action<T> setter, T to, float duration, Func<T, T, float, T> lerp)
        : base(manager)
    {
        _getter = getter;
        _setter = setter;
        _to = to;
        _duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
        _lerp = lerp;
    }

    public override float Duration => _duration;

    private protected override void Begin() => _from = _getter();

    private protected override void Apply(int loop, double progress, double time, bool backwards)
    {
        // The ends are set as given, so a finished tween leaves exactly its end value behind.
        float eased = ApplyEase((float)Math.Clamp(progress, 0.0, 1.0));
        if (eased == 1f) _setter(_to);
        else if (eased == 0f) _setter(_from);
        else _setter(_lerp(_from, _to, eased));
    }
}
