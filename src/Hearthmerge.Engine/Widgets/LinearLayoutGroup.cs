using System.Numerics;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Engine.Widgets;

/// <summary>
/// Children in one row or one column. A child the group sizes starts from its preferred size
/// (zero for a plain node) and takes its share of the spare room when that axis expands; a child it
/// does not size keeps its own, and expanding only spreads the slots.
/// </summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private readonly int _main;
    private readonly int _cross;

    private protected LinearLayoutGroup(bool vertical, string name) : base(name)
    {
        _main = vertical ? 1 : 0;
        _cross = 1 - _main;
    }

    public float Spacing { get; set; }

    public bool ControlChildWidth { get; set; }
    public bool ControlChildHeight { get; set; }
    public bool ForceExpandWidth { get; set; }
    public bool ForceExpandHeight { get; set; }

    /// <summary>Lays the children out from the last to the first.</summary>
    public bool ReverseArrangement { get; set; }

    protected override Vector2 ComputePreferredSize(IReadOnlyList<Node> children)
    {
        float main = 0, cross = 0;
        foreach (var child in children)
        {
            main += BaseSize(child, _main);
            cross = MathF.Max(cross, BaseSize(child, _cross));
        }
        if (children.Count > 1) main += Spacing * (children.Count - 1);
        var content = _main == 0 ? new Vector2(main, cross) : new Vector2(cross, main);
        return content + new Vector2(Padding.Horizontal, Padding.Vertical);
    }

    protected override void Arrange(Vector2 size, IReadOnlyList<Node> children)
    {
        int n = children.Count;
        if (n == 0) return;
        var padStart = new Vector2(Padding.Left, Padding.Top);
        var inner = size - new Vector2(Padding.Horizontal, Padding.Vertical);
        var align = AlignmentFraction();
        float innerMain = Get(inner, _main), innerCross = Get(inner, _cross);

        float total = Spacing * (n - 1);
        for (int i = 0; i < n; i++) total += BaseSize(children[i], _main);
        float spare = innerMain - total;
        bool expand = Expands(_main) && spare > 0;
        float share = expand ? spare / n : 0;

        // Without expanding, the whole run sits in the spare room by the alignment, overflow included.
        float cursor = Get(padStart, _main) + (expand ? 0 : spare * Get(align, _main));
        for (int k = 0; k < n; k++)
        {
            var child = children[ReverseArrangement ? n - 1 - k : k];
            float baseMain = BaseSize(child, _main);
            float slot = baseMain + share;
            float childMain = Controls(_main) ? slot : baseMain;

            float baseCross = BaseSize(child, _cross);
            float childCross = Controls(_cross)
                ? (Expands(_cross) ? innerCross : MathF.Min(baseCross, innerCross))
                : baseCross;

            float mainPos = cursor + (slot - childMain) * Get(align, _main);
            float crossPos = Get(padStart, _cross) + (innerCross - childCross) * Get(align, _cross);
            Place(child, Compose(mainPos, crossPos), Compose(childMain, childCross));
            cursor += slot + Spacing;
        }
    }

    private float BaseSize(Node child, int axis)
    {
        if (!Controls(axis)) return Get(OwnSize(child), axis);
        return child is ILayoutElement element ? Get(element.PreferredSize, axis) : 0f;
    }

    private bool Controls(int axis) => axis == 0 ? ControlChildWidth : ControlChildHeight;
    private bool Expands(int axis) => axis == 0 ? ForceExpandWidth : ForceExpandHeight;

    private Vector2 Compose(float main, float cross) => _main == 0 ? new Vector2(main, cross) : new Vector2(cross, main);

    private static float Get(Vector2 v, int axis) => axis == 0 ? v.X : v.Y;
}
