/*
 * Scales the node from 0 to 1.1 and back to 1 whenever it is enabled in a tree, then swings it
 * between 1 and 1.04 until OnDisable kills the tweens.
 */
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Game.Screens.Components;

/// <summary>Pops in from nothing each time it is shown, then pulses gently; hidden, it waits at scale 0.</summary>
public sealed class BounceAnimationOnEnable : Node
{
    public BounceAnimationOnEnable(string name = nameof(BounceAnimationOnEnable)) : base(name) { }

    protected override void OnEnable()
    {
        if (Tree == null) return;
        this.KillTweens();
        Scale = Vector2.Zero;
        var tweens = Tree.Host.Tweens;
        // The endless pulse starts from a callback, once the pop has finished, and sets its own
        // target so that KillTweens on this node reaches it too.
        tweens.Sequence()
            .Append(ScaleTween(tweens, 1.1f, 0.2f))
            .Append(ScaleTween(tweens, 1f, 0.02f))
            .AppendCallback(() => ScaleTween(tweens, 1.04f, 1f).SetLoops(-1, LoopType.Yoyo).SetTarget(this).BindTo(Lifetime))
            .SetTarget(this)
            .BindTo(Lifetime);
    }

    protected override void OnDisable()
    {
        this.KillTweens();
        Scale = Vector2.Zero;
    }

    private Tween ScaleTween(TweenManager tweens, float to, float seconds) =>
        tweens.To(() => Scale.X, v => Scale = new Vector2(v), to, seconds).SetEase(Ease.InSine);
}
