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

        Button = Add(new Button("Button") { PressedScale = 1f });
        Button.Stretch();
        Icon = Button.Add(new Image("Icon") { RaycastTarget = false, PreserveAspect = true, Size = BubbleSize * 0.62f });
        // Without its picture the bubble is a pale disc-like square; the shipped art gives it its round shape.
        Bubble = Button.Add(new Image(bubbleSprite, "Bubble") { RaycastTarget = false });
        Bubble.Stretch();
        if (bubbleSprite == null) Bubble.Color = PlainBubble;
        Explosion = Add(new Image("Explosion") { RaycastTarget = false, Color = new Color(255, 255, 255, 160), Size = BubbleSize * 1.2f });
        Explosion.SetActive(false);

        var driver = Add(new Body2DDriver(world));
        Rigidbody2D = driver.Body;
        Rigidbody2D.GravityScale = 0f;
        Rigidbody2D.LinearDrag = Drag;
        Rigidbody2D.Bounciness = Bounce;
        Rigidbody2D.Extents = BubbleSize * 0.5f;
    }

    public Image Icon { get; }
    public Body2D Rigidbody2D { get; }
    public Button Button { get; }
    public Image Explosion { get; }
    public Image Bubble { get; }

    public Catalog? CatalogData { get; set; }

    public FloatingBubbleEntityState? State { get; set; }

    /// <summary>The look of a bubble taken from the pool: whole, upright, opaque, no burst showing.</summary>
    public void ResetLook()
    {
        Scale = Vector2.One;
        Rotation = 0f;
        Button.Position = Vector2.Zero;
        Bubble.Color = Bubble.Sprite == null ? PlainBubble : Color.White;
        Explosion.SetActive(false);
        Button.Interactable = true;
    }

    /// <summary>The bubble's colour when it has burst: fully see-through.</summary>
    public static Color BurstColor => Clear;

    /// <summary>Places the bubble and its body at <paramref name="position"/> in the container.</summary>
    public void PlaceAt(Vector2 position)
    {
        Position = position;
        Rigidbody2D.Position = position;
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
