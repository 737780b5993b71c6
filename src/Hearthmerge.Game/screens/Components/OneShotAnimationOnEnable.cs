using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Game.Screens.Components;

/// <summary>Grows from half size to full size with a small overshoot each time it is shown.</summary>
public sealed class OneShotAnimationOnEnable : Node
{
    public const float Seconds = 0.2f;

    public OneShotAnimationOnEnable(string name = nameof(OneShotAnimationOnEnable)) : base(name) { }

    protected override void OnEnable()
    {
        Scale = new Vector2(0.5f);
        if (Tree == null)
        {
            Scale = Vector2.One;
            return;
        }
        this.ScaleTo(1f, Seconds).SetEase(Ease.OutBack);
    }
}
