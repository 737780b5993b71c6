using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Board.Views;

/// <summary>Small builders for the parts of a cell; only the cell's drag handler takes pointer hits.</summary>
internal static class CellNodes
{
    public static Image Fill(Node parent, string name, Color color, float inset = 0f, bool active = true)
    {
        var image = new Image(name) { Color = color, RaycastTarget = false };
        image.Stretch();
        image.Size = new Vector2(-2 * inset);
        parent.AddChild(image);
        image.SetActive(active);
        return image;
    }

    /// <summary>A lightly filled rectangle with a solid edge drawn inside it, the whole cell's size.</summary>
    public static Image Frame(Node parent, string name, Color fill, Color edge, float thickness)
    {
        var frame = Fill(parent, name, fill);
        Edge(frame, name + "Top", edge, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(0f, thickness), new Vector2(0.5f, 0f));
        Edge(frame, name + "Bottom", edge, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0f, thickness), new Vector2(0.5f, 1f));
        Edge(frame, name + "Left", edge, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(thickness, 0f), new Vector2(0f, 0.5f));
        Edge(frame, name + "Right", edge, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(thickness, 0f), new Vector2(1f, 0.5f));
        return frame;
    }

    private static void Edge(Node frame, string name, Color color, Vector2 anchorMin, Vector2 anchorMax, Vector2 size, Vector2 pivot)
    {
        var edge = new Image(name) { Color = color, RaycastTarget = false, AnchorMin = anchorMin, AnchorMax = anchorMax, Pivot = pivot, Size = size };
        frame.AddChild(edge);
    }

    /// <summary>A square badge at a corner, sized as a share of the cell.</summary>
    public static Image Badge(Node parent, string name, Color color, Vector2 anchor, float size, bool active = false)
    {
        var image = new Image(name) { Color = color, RaycastTarget = false, Size = new Vector2(size) };
        image.AnchorAt(anchor.X, anchor.Y);
        parent.AddChild(image);
        image.SetActive(active);
        return image;
    }

    public static TextLabel Label(Node parent, string name, float fontSize, Color color)
    {
        var label = new TextLabel("", name)
        {
            FontSize = fontSize,
            Color = color,
            HorizontalAlignment = Engine.Text.HorizontalTextAlignment.Center,
            VerticalAlignment = Engine.Text.VerticalTextAlignment.Middle,
            RaycastTarget = false,
        };
        label.Stretch();
        parent.AddChild(label);
        return label;
    }

    /// <summary>Moves <paramref name="node"/> under <paramref name="parent"/> without moving it on screen; the node keeps its size and is anchored at the centre.</summary>
    public static void ReparentKeepingPlace(Node node, Node parent)
    {
        var centre = node.CanvasCenter;
        var size = node.Rect.Size;
        parent.AddChild(node);
        node.AnchorMin = node.AnchorMax = node.Pivot = new Vector2(0.5f);
        node.Size = size;
        node.Position = parent.CanvasToLocal(centre) - parent.Rect.Size * 0.5f;
    }
}
