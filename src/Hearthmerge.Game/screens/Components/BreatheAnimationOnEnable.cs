/*
 * Starts one endless scale sequence in OnAwake, between the two scales given to the constructor,
 * and leaves it running until Lifetime ends, as hiding the node does not stop it.
 */
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Game.Screens.Components;

/// <summary>Breathes from the moment it is made for as long as it lives; being shown only sets it back to full size.</summary>
public sealed class BreatheAnimationOnEnable : Node
{
    private readonly float _minScale;
    private readonly float _maxScale;

    public BreatheAnimationOnEnable(float minScale = 0.85f, float maxScale = 1f, string name = nameof(BreatheAnimationOnEnable)) : base(name)
    {
        _minScale = minScale;
        _maxScale = maxScale;
    }

    protected override void OnAwake()
    {
        if (Tree == null) return;
        var tweens = Tree.Host.Tweens;
        // With the defaults, one pass shrinks to 0.85 in 0.45 seconds and grows to 1 in 0.55; Yoyo
        // then plays the pass backwards.
        tweens.Sequence()
            .Append(ScaleTween(tweens, _minScale, 0.45f).SetEase(Ease.OutSine))
            .Append(ScaleTween(tweens, _maxScale, 0.55f).SetEase(Ease.InSine))
            .SetLoops(-1, LoopType.Yoyo)
            .SetTarget(this)
            .BindTo(Lifetime);
    }

    protected override void OnEnable() => Scale = Vector2.One;

    private Tween ScaleTween(TweenManager tweens, float to, float seconds) =>
        tweens.To(() => Scale.X, v => Scale = new Vector2(v), to, seconds);
}
