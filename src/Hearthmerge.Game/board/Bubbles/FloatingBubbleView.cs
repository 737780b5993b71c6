using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Physics;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Board.Bubbles;

/// <summary>
/// The band of the village page the bubbles float in. It makes their views and moves their bodies; the bubbles
/// stay inside its rectangle, bouncing off its edges. It takes no taps itself, only its bubbles do.
/// </summary>
public sealed class FloatingBubbleView : ViewBase
{
    private readonly Sprite? _bubbleSprite;

    public FloatingBubbleView(Sprite? bubbleSprite = null) : base("FloatingBubbleView")
    {
        _bubbleSprite = bubbleSprite;
        RaycastTarget = false;
        bubbleContainer = Add(new Node("BubbleContainer") { RaycastTarget = false });
        bubbleContainer.Stretch();
    }

    /// <summary>The parent of the bubbles; its centre is where restored bubbles gather.</summary>
    public Node bubbleContainer { get; }

    public PhysicsWorld2D Physics { get; } = new();

    /// <summary>The container's centre in its own space, where the bubbles' positions are measured.</summary>
    public Vector2 Centre => bubbleContainer.Rect.Size * 0.5f;

    public override void Initialize() => ViewModel.Register(this);

    /// <summary>A new bubble view, not yet placed anywhere; the pool parents it.</summary>
    public FloatingBubbleItemView CreateBubbleView() =>
        new("Floating Bubble (" + bubbleContainer.Children.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")",
            Physics, _bubbleSprite);

    /// <summary>Where a canvas point lies in the container's space.</summary>
    public Vector2 ToContainer(Vector2 canvasPoint)
    {
        bubbleContainer.LayoutNow();
        return bubbleContainer.CanvasToLocal(canvasPoint);
    }

    protected override void OnUpdate(float deltaTime)
    {
        var area = new RectF(0, 0, bubbleContainer.Rect.Width, bubbleContainer.Rect.Height);
        foreach (var body in Physics.Bodies) body.Bounds = area;
        Physics.Update(deltaTime);
    }
}
