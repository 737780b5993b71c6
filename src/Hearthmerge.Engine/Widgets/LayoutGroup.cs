using System.Numerics;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Engine.Widgets;

/// <summary>
/// Base of the nodes that place their own children. Placement runs inside the layout pass, after
/// the group's rectangle is known and before the children resolve theirs, so a change shows in the
/// same frame. Inactive children are left where they are and take no room.
/// </summary>
public abstract class LayoutGroup : Node, ILayoutElement
{
    private readonly List<Node> _placed = new();

    protected LayoutGroup(string name = "") : base(name)
    {
    }

    public Padding Padding { get; set; }

    public LayoutAlignment ChildAlignment { get; set; } = LayoutAlignment.UpperLeft;

    /// <summary>Resizes the group to its preferred width each layout, as a list's content needs.</summary>
    public bool FitWidthToContent { get; set; }

    /// <summary>Resizes the group to its preferred height each layout, as a list's content needs.</summary>
    public bool FitHeightToContent { get; set; }

    /// <summary>The size that holds every active child with the padding and spacing.</summary>
    public Vector2 PreferredSize => ComputePreferredSize(CollectChildren());

    /// <summary>The preferred size of the group for the given active children.</summary>
    protected abstract Vector2 ComputePreferredSize(IReadOnlyList<Node> children);

    /// <summary>Places the active children inside a group of the given size, through <see cref="Place"/>.</summary>
    protected abstract void Arrange(Vector2 size, IReadOnlyList<Node> children);

    protected override void OnBeforeLayout()
    {
        if (!FitWidthToContent && !FitHeightToContent) return;
        var preferred = PreferredSize;
        // Size is added to the span between the anchors, so a stretched group fits too.
        var span = (Parent?.LayoutSize ?? Vector2.Zero) * (AnchorMax - AnchorMin);
        Size = new Vector2(
            FitWidthToContent ? preferred.X - span.X : Size.X,
            FitHeightToContent ? preferred.Y - span.Y : Size.Y);
    }

    protected sealed override void OnLayoutChildren(Vector2 size) => Arrange(size, CollectChildren());

    private List<Node> CollectChildren()
    {
        _placed.Clear();
        foreach (var child in Children)
            if (child.ActiveSelf) _placed.Add(child);
        return _placed;
    }

    /// <summary>Puts a child's rectangle at a top-left point of the group with a size, keeping its pivot so scale effects still turn about it.</summary>
    protected static void Place(Node child, Vector2 topLeft, Vector2 size)
    {
        child.AnchorMin = Vector2.Zero;
        child.AnchorMax = Vector2.Zero;
        child.Size = size;
        child.Position = topLeft + size * child.Pivot;
    }

    /// <summary>The size a child asks for when the group does not size it.</summary>
    protected static Vector2 OwnSize(Node child)
    {
        if (child is ILayoutElement element) return element.PreferredSize;
        // A child still stretched by its anchors has its size in its last rectangle, not in Size.
        return child.AnchorMin == child.AnchorMax ? child.Size : child.LayoutSize;
    }

    /// <summary>The alignment as fractions of the spare room: 0 left/top, 0.5 centre, 1 right/bottom.</summary>
    protected Vector2 AlignmentFraction()
    {
        int a = (int)ChildAlignment;
        return new Vector2(a % 3 * 0.5f, a / 3 * 0.5f);
    }
}
