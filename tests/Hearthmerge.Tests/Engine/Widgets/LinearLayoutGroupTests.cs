/*
 * Checks how row and column groups place and size their children. Fixture puts three nodes of
 * different sizes into a group with four unequal paddings, and AssertRects compares their
 * rectangles after Tree.Layout. With the group's corner at the canvas origin, expected numbers can
 * be worked out from padding, sizes and spacing alone. The last test nests groups instead, to
 * follow preferred sizes from the inside out.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Tests.Engine.Widgets;

public sealed class LinearLayoutGroupTests
{
    // Three children of different sizes, padding left 10, top 20, right 30, bottom 40, spacing 5.
    private static readonly Vector2[] Sizes = { new(100, 50), new(200, 80), new(150, 60) };

    /// <summary>
    /// Generic so that a caller gets its own group type back while the shared settings are applied
    /// through LinearLayoutGroup. It overwrites size, padding and spacing, so values for these set
    /// by the caller beforehand are lost.
    /// </summary>
    private static (EngineHost host, T group, Node[] children) Fixture<T>(T group, Vector2 groupSize) where T : LinearLayoutGroup
    {
        var host = new EngineHost(new HeadlessBackend());
        host.Root.Add(group);
        group.AnchorAt(0, 0);
        group.Size = groupSize;
        group.Padding = new Padding(10, 20, 30, 40);
        group.Spacing = 5;
        // The children keep the default centred anchors: the group has to take them over.
        var children = Sizes.Select((s, i) => group.Add(new Node($"c{i}") { Size = s })).ToArray();
        return (host, group, children);
    }

    /// <summary>
    /// Expected arrays run parallel to the children: a shorter one throws, and extra entries go
    /// unnoticed. The tolerance of 0.01 is needed because thirds such as 331.6667 are written
    /// rounded.
    /// </summary>
    private static void AssertRects(Node[] children, float[] x, float[] y, float[] w, float[] h)
    {
        for (int i = 0; i < children.Length; i++)
        {
            var r = children[i].Rect;
            Assert.True(
                MathF.Abs(r.X - x[i]) < 0.01f && MathF.Abs(r.Y - y[i]) < 0.01f && MathF.Abs(r.Width - w[i]) < 0.01f && MathF.Abs(r.Height - h[i]) < 0.01f,
                $"child {i}: {r}, expected ({x[i]}, {y[i]}, {w[i]}, {h[i]})");
        }
    }

    // Row of 1000x200: inner 960x140 from (10,20); the children take 460 with the spacing, leaving 500.
    [Theory]
    [InlineData(LayoutAlignment.UpperLeft, false, false, false, false, false,
        new float[] { 10, 115, 320 }, new float[] { 20, 20, 20 }, new float[] { 100, 200, 150 }, new float[] { 50, 80, 60 })]
    [InlineData(LayoutAlignment.MiddleCenter, false, false, false, false, false,
        new float[] { 260, 365, 570 }, new float[] { 65, 50, 60 }, new float[] { 100, 200, 150 }, new float[] { 50, 80, 60 })]
    [InlineData(LayoutAlignment.LowerRight, false, false, false, false, false,
        new float[] { 510, 615, 820 }, new float[] { 110, 80, 100 }, new float[] { 100, 200, 150 }, new float[] { 50, 80, 60 })]
    [InlineData(LayoutAlignment.UpperLeft, false, false, false, false, true,
        new float[] { 370, 165, 10 }, new float[] { 20, 20, 20 }, new float[] { 100, 200, 150 }, new float[] { 50, 80, 60 })]
    // Controlled and expanded height: every child fills the inner height.
    [InlineData(LayoutAlignment.LowerRight, false, true, false, true, false,
        new float[] { 510, 615, 820 }, new float[] { 20, 20, 20 }, new float[] { 100, 200, 150 }, new float[] { 140, 140, 140 })]
    // Controlled and expanded width: plain nodes ask for nothing, so they share the row equally.
    [InlineData(LayoutAlignment.UpperLeft, true, false, true, false, false,
        new float[] { 10, 331.6667f, 653.3333f }, new float[] { 20, 20, 20 }, new float[] { 316.6667f, 316.6667f, 316.6667f }, new float[] { 50, 80, 60 })]
    // Expanded but not controlled: the slots spread, the children keep their widths at the slot starts.
    [InlineData(LayoutAlignment.UpperLeft, false, false, true, false, false,
        new float[] { 10, 281.6667f, 653.3333f }, new float[] { 20, 20, 20 }, new float[] { 100, 200, 150 }, new float[] { 50, 80, 60 })]
    public void A_row_places_its_children_by_padding_spacing_alignment_and_size_control(
        LayoutAlignment alignment, bool controlWidth, bool controlHeight, bool expandWidth, bool expandHeight, bool reverse,
        float[] x, float[] y, float[] w, float[] h)
    {
        // Centring starts the row at 10 + 500 / 2 = 260 and puts the 50-high child at 20 + (140 -
        // 50) / 2 = 65. Equal shares are (960 - 10) / 3 = 316.6667 wide. Without width control
        // each slot gains 500 / 3, so the second starts at 10 + 266.6667 + 5 = 281.6667. Reversed,
        // the last child comes first at x = 10.
        var (host, group, children) = Fixture(new HorizontalLayoutGroup("row")
        {
            ChildAlignment = alignment,
            ControlChildWidth = controlWidth,
            ControlChildHeight = controlHeight,
            ForceExpandWidth = expandWidth,
            ForceExpandHeight = expandHeight,
            ReverseArrangement = reverse,
        }, new Vector2(1000, 200));
        host.Tree.Layout();
        AssertRects(children, x, y, w, h);
    }

    // Column of 300x1000: inner 260x940 from (10,20); the children take 200 with the spacing, leaving 740.
    [Theory]
    [InlineData(LayoutAlignment.UpperLeft, new float[] { 10, 10, 10 }, new float[] { 20, 75, 160 })]
    [InlineData(LayoutAlignment.MiddleCenter, new float[] { 90, 40, 65 }, new float[] { 390, 445, 530 })]
    [InlineData(LayoutAlignment.LowerRight, new float[] { 170, 70, 120 }, new float[] { 760, 815, 900 })]
    public void A_column_runs_the_same_rules_down_the_other_axis(LayoutAlignment alignment, float[] x, float[] y)
    {
        // Only the alignment is set, so the cases also rely on the default flags keeping sizes and
        // packing the children. Centred, the column starts at 20 + 740 / 2 = 390, and the 100-wide
        // child sits at 10 + (260 - 100) / 2 = 90.
        var (host, _, children) = Fixture(new VerticalLayoutGroup("column") { ChildAlignment = alignment }, new Vector2(300, 1000));
        host.Tree.Layout();
        AssertRects(children, x, y, new float[] { 100, 200, 150 }, new float[] { 50, 80, 60 });
    }

    [Fact]
    public void An_inactive_child_takes_no_room_and_comes_back_in_place()
    {
        var (host, _, children) = Fixture(new HorizontalLayoutGroup("row"), new Vector2(1000, 200));
        children[1].SetActive(false);
        host.Tree.Layout();
        // The third child moves up to 10 + 100 + 5 = 115, so the hidden one gives up its spacing
        // as well as its width.
        Assert.Equal(115f, children[2].Rect.X, 2);

        children[1].SetActive(true);
        host.Tree.Layout();
        // Back at 115 + 200 + 5 = 320, which shows that the returning child took its middle place
        // and was not put at the end.
        Assert.Equal(320f, children[2].Rect.X, 2);
    }

    [Fact]
    public void Preferred_sizes_nest_so_a_fitted_group_wraps_a_group_and_a_sized_element()
    {
        var host = new EngineHost(new HeadlessBackend());
        var column = host.Root.Add(new VerticalLayoutGroup("column") { Spacing = 10, Padding = Padding.All(5), FitWidthToContent = true, FitHeightToContent = true });
        column.AnchorAt(0, 0);
        // The row has no size of its own. It asks for 10 + 100 + 5 + 200 + 5 + 150 + 30 = 500 by
        // 20 + 80 + 40 = 140, where the tallest child sets the height.
        var row = column.Add(new HorizontalLayoutGroup("row") { Spacing = 5, Padding = new Padding(10, 20, 30, 40) });
        foreach (var s in Sizes) row.Add(new Node { Size = s });
        // The 1x1 Size is there to be overruled: an element that states a preferred size is laid
        // out at that size.
        var label = column.Add(new Sized(new Vector2(700, 30)) { Size = new Vector2(1, 1) });

        host.Tree.Layout();

        Assert.Equal(new Vector2(500, 140), row.PreferredSize);
        Assert.Equal(new Vector2(500, 140), row.LayoutSize);
        Assert.Equal(new Vector2(700, 30), label.LayoutSize);
        // The widest child, the label at 700, sets the column's width, while the heights add up to
        // 190 with padding and spacing. The row keeps its 500 and is not widened to match.
        Assert.Equal(new Vector2(5 + 700 + 5, 5 + 140 + 10 + 30 + 5), column.LayoutSize);
    }

    /// <summary>
    /// A node with a fixed preferred size, standing for content that measures itself, so the test
    /// needs no real text or image.
    /// </summary>
    private sealed class Sized : Node, ILayoutElement
    {
        public Sized(Vector2 preferred) => PreferredSize = preferred;
        public Vector2 PreferredSize { get; }
    }
}
