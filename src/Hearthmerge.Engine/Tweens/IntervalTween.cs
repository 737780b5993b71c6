namespace Hearthmerge.Engine.Tweens;

/// <summary>A tween that only takes time; delayed calls are made of it.</summary>
internal sealed class IntervalTween : Tween
{
    private readonly float _duration;

    public IntervalTween(TweenManager manager, float duration) : base(manager)
    {
        _duration = float.IsFinite(duration) ? Math.Max(0f, duration) : 0f;
    }

    public override float Duration => _duration;

    private protected override void Apply(int loop, double progress, double time, bool backwards)
    {
    }
}
