using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Physics;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Board.Bubbles;

/// <summary>
/// One bubble over the village: the bubble itself, the item inside it, the button that selects it and the body
/// that carries it about. Its <see cref="Node.Position"/> is its centre in the container, measured from the
/// container's top-left corner, which is where the body keeps it.
/// </summary>
public sealed class FloatingBubbleItemView : Node
{
    public static readonly Vector2 BubbleSize = new(170, 170);

    /// <summary>The bubble slows to a drift rather than sliding for ever.</summary>
    public const float Drag = 1f;
    public const float Bounce = 0.8f;

    private static readonly Color Clear = new(255, 255, 255, 0);
    private static readonly Color PlainBubble = new(190, 230, 255, 110);

    public FloatingBubbleItemView(string name, PhysicsWorld2D world, Sprite? bubbleSprite) : base(name)
    {
        ArgumentNullException.ThrowIfNull(world);
        Size = BubbleSize;
        AnchorMin = AnchorMax = Vector2.Zero;
        Pivot = new Vector2(0.5f, 0.5f);

        button = Add(new Button("Button") { PressedScale = 1f });
        button.Stretch();
        icon = button.Add(new Image("Icon") { RaycastTarget = false, PreserveAspect = true, Size = BubbleSize * 0.62f });
        // Without its picture the bubble is a pale disc-like square; the shipped art gives it its round shape.
        bubble = button.Add(new Image(bubbleSprite, "Bubble") { RaycastTarget = false });
        bubble.Stretch();
        if (bubbleSprite == null) bubble.Color = PlainBubble;
        explosion = Add(new Image("Explosion") { RaycastTarget = false, Color = new Color(255, 255, 255, 160), Size = BubbleSize * 1.2f });
        explosion.SetActive(false);

        var driver = Add(new Body2DDriver(world));
        rigidbody2D = driver.Body;
        rigidbody2D.GravityScale = 0f;
        rigidbody2D.LinearDrag = Drag;
        rigidbody2D.Bounciness = Bounce;
        rigidbody2D.Extents = BubbleSize * 0.5f;
    }

    public Image icon { get; }
    public Body2D rigidbody2D { get; }
    public Button button { get; }
    public Image explosion { get; }
    public Image bubble { get; }

    public Catalog? catalogData { get; set; }

    public FloatingBubbleEntityState? state { get; set; }

    /// <summary>The look of a bubble taken from the pool: whole, upright, opaque, no burst showing.</summary>
    public void ResetLook()
    {
        Scale = Vector2.One;
        Rotation = 0f;
        button.Position = Vector2.Zero;
        bubble.Color = bubble.Sprite == null ? PlainBubble : Color.White;
        explosion.SetActive(false);
        button.Interactable = true;
    }

    /// <summary>The bubble's colour when it has burst: fully see-through.</summary>
    public static Color BurstColor => Clear;

    /// <summary>Places the bubble and its body at <paramref name="position"/> in the container.</summary>
    public void PlaceAt(Vector2 position)
    {
        Position = position;
        rigidbody2D.Position = position;
    }

    /// <summary>Whether a canvas point lies on the bubble: left and top edges inside, right and bottom outside.</summary>
    public bool IsMouseHover(Vector2 canvasPoint)
    {
        if (!ActiveInHierarchy) return false;
        var local = CanvasToLocal(canvasPoint);
        var size = Rect.Size;
        return local.X >= 0 && local.Y >= 0 && local.X < size.X && local.Y < size.Y;
    }
}
