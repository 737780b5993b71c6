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
        BubbleContainer = Add(new Node("BubbleContainer") { RaycastTarget = false });
        BubbleContainer.Stretch();
        Physics.FixedStep += _ => Separate();
    }

    /// <summary>How much of their speed along the line between them two touching bubbles keep when they knock.</summary>
    public const float Restitution = 0.8f;

    /// <summary>The parent of the bubbles; its centre is where restored bubbles gather.</summary>
    public Node BubbleContainer { get; }

    public PhysicsWorld2D Physics { get; } = new();

    /// <summary>The container's centre in its own space, where the bubbles' positions are measured.</summary>
    public Vector2 Centre => BubbleContainer.Rect.Size * 0.5f;

    public override void Initialize() => ViewModel.Register(this);

    /// <summary>A new bubble view, not yet placed anywhere; the pool parents it.</summary>
    public FloatingBubbleItemView CreateBubbleView() =>
        new("Floating Bubble (" + BubbleContainer.Children.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + ")",
            Physics, _bubbleSprite);

    /// <summary>Where a canvas point lies in the container's space.</summary>
    public Vector2 ToContainer(Vector2 canvasPoint)
    {
        BubbleContainer.LayoutNow();
        return BubbleContainer.CanvasToLocal(canvasPoint);
    }

    /// <summary>
    /// Bubbles are round and do not pass through each other: two that overlap are moved apart along the line
    /// between their centres, and if they were closing they knock like equal balls.
    /// </summary>
    public void Separate()
    {
        var bodies = Physics.Bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            for (int j = i + 1; j < bodies.Count; j++)
            {
                var a = bodies[i];
                var b = bodies[j];
                float reach = a.Extents.X + b.Extents.X;
                var between = b.Position - a.Position;
                float distance = between.Length();
                if (distance >= reach) continue;
                var normal = distance > 1e-3f ? between / distance : Vector2.UnitX;
                var push = normal * ((reach - distance) * 0.5f);
                a.Position -= push;
                b.Position += push;
                float closing = Vector2.Dot(b.Velocity - a.Velocity, normal);
                if (closing >= 0f) continue;
                var knock = normal * (closing * (1f + Restitution) * 0.5f);
                a.Velocity += knock;
                b.Velocity -= knock;
            }
        }
    }

    protected override void OnUpdate(float deltaTime)
    {
        var area = new RectF(0, 0, BubbleContainer.Rect.Width, BubbleContainer.Rect.Height);
        foreach (var body in Physics.Bodies) body.Bounds = area;
        Physics.Update(deltaTime);
    }
}
