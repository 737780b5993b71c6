/*
 * Covers how nodes are placed, hit and run on a headless host: fitting the canvas to the window,
 * turning anchors, pivots, positions and sizes into rectangles, hit testing under scale and
 * rotation, and the order of lifecycle hooks. Most tests build a small tree, let a frame or
 * LayoutNow settle the rectangles, then read them or raycast. Rectangles and raycasts use canvas
 * units while input uses window pixels, so the viewport converts between them. ClickCounter and
 * LoggingNode record the calls they receive.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Tests.Engine;

public sealed class NodeLayoutTests
{
    [Theory]
    // Portrait window of the canvas' own shape: no bars.
    [InlineData(540, 960, 0.5f, 0f, 0f)]
    // Landscape window: the canvas is scaled to the height and centred with bars left and right.
    [InlineData(1200, 700, 700f / 1920f, (1200 - 1080 * 700f / 1920f) / 2, 0f)]
    public void The_canvas_fits_the_window_and_keeps_its_shape(float w, float h, float scale, float offsetX, float offsetY)
    {
        // The smaller of the two ratios wins. For 1200x700 they are 1.11 and 0.3646, so the canvas
        // is 393.75 pixels wide and a bar of 403.125 is left on each side.
        var vp = CanvasViewport.Fit(EngineHost.ReferenceCanvas, new Vector2(w, h));
        Assert.Equal(scale, vp.Scale, 4);
        Assert.Equal(offsetX, vp.Offset.X, 2);
        Assert.Equal(offsetY, vp.Offset.Y, 2);
        var corner = vp.CanvasToWindow(new Vector2(1080, 1920));
        Assert.Equal(1080, vp.WindowToCanvas(corner).X, 2);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1200, 700)]
    public void Anchored_nodes_keep_their_canvas_rectangles_at_any_window_size(float w, float h)
    {
        var backend = new HeadlessBackend();
        backend.Window.Size = new Vector2(w, h);
        var host = new EngineHost(backend);

        // A header stretched along the top, a button anchored bottom-right with a margin.
        var header = host.Root.Add(new Node("header") { AnchorMin = new(0, 0), AnchorMax = new(1, 0), Pivot = new(0.5f, 0), Size = new(0, 200) });
        var button = host.Root.Add(new Node("button") { RaycastTarget = true });
        // AnchorAt moves the pivot to the same corner, so Position is the gap from the canvas
        // corner to the button's own bottom-right corner: its right edge lands at 1080 - 40 =
        // 1040.
        button.AnchorAt(1, 1);
        button.Position = new Vector2(-40, -40);
        button.Size = new Vector2(160, 120);
        var child = header.Add(new Node("inset"));
        child.Stretch();
        // On a stretched node Size is added to the parent's size: 1080x200 becomes 1060x180,
        // centred, so the inset starts at (10, 10).
        child.Size = new Vector2(-20, -20);

        host.RunFrame(1f / 60);

        Assert.Equal(new(0, 0, 1080, 200), header.Rect);
        Assert.Equal(new(1080 - 40 - 160, 1920 - 40 - 120, 160, 120), button.Rect);
        Assert.Equal(new(10, 10, 1060, 180), child.Rect);

        // The pointer reaches the button through the window's own pixels.
        var vp = host.Viewport;
        // Canvas point (980, 1820) lies inside the button, which spans 880 to 1040 across and 1760
        // to 1880 down.
        var inButton = vp.CanvasToWindow(new Vector2(1080 - 100, 1920 - 100));
        Assert.Same(button, host.Tree.Raycast(vp.WindowToCanvas(inButton)));
    }

    [Fact]
    public void A_node_waiting_off_the_canvas_takes_no_click_in_the_letterbox_bar()
    {
        var backend = new HeadlessBackend();
        backend.Window.Size = new Vector2(1200, 700);
        var host = new EngineHost(backend);
        // A page waiting to the right of the canvas, as a two-page scroll keeps it.
        var page = host.Root.Add(new ClickCounter { Pivot = Vector2.Zero, AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero });
        page.Position = new Vector2(1080, 0);
        page.Size = new Vector2(1080, 1920);
        host.RunFrame(0);

        // Canvas x 1100 falls within the page (1080 to 2160) and also within the window, at about
        // pixel 804, while the canvas ends at about 797. Only a check against the canvas bounds
        // can reject this click.
        backend.Input.Click(host.Viewport.CanvasToWindow(new Vector2(1100, 500)));
        host.RunFrames(3);
        Assert.Equal(0, page.Clicks);

        // The same page does count a click once it is on the canvas, so the zero above is not due
        // to a page that can't be clicked.
        page.Position = Vector2.Zero;
        backend.Input.Click(host.Viewport.CanvasToWindow(new Vector2(100, 500)));
        host.RunFrames(3);
        Assert.Equal(1, page.Clicks);
    }

    private sealed class ClickCounter : Node, Hearthmerge.Engine.Input.IPointerClickHandler
    {
        public ClickCounter() => RaycastTarget = true;
        public int Clicks { get; private set; }
        public void OnPointerClick(Hearthmerge.Engine.Input.PointerEvent e) => Clicks++;
    }

    [Fact]
    public void Scale_and_rotation_turn_about_the_pivot()
    {
        var host = new EngineHost(new HeadlessBackend());
        var node = host.Root.Add(new Node { RaycastTarget = true });
        node.AnchorAt(0, 0);
        // Must come after AnchorAt, which sets the pivot as well and would put it back to the
        // corner.
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.Position = new Vector2(500, 500);
        node.Size = new Vector2(100, 100);
        node.Scale = new Vector2(2, 2);
        node.LayoutNow();

        Assert.Equal(new Vector2(500, 500), node.CanvasCenter);
        // Doubled about its centre, the node spans 400 to 600, so 405 is inside and 395 is
        // outside.
        Assert.True(node.HitTest(new Vector2(405, 500)));
        Assert.False(node.HitTest(new Vector2(395, 500)));

        node.Scale = Vector2.One;
        node.Rotation = 45;
        node.LayoutNow();
        // The rotated square's corner now points left: (430, 500) lies inside it, (430, 430) does not.
        Assert.True(node.HitTest(new Vector2(435, 500)));
        // Half the diagonal of a 100-unit square is about 70.7, so a point is inside while its x
        // and y distances from the centre add up to less than that. (435, 500) gives 65 and (440,
        // 440) gives 120.
        Assert.False(node.HitTest(new Vector2(440, 440)));
    }

    [Fact]
    public void Lifecycle_hooks_run_once_and_in_order_and_destroy_stops_updates()
    {
        var host = new EngineHost(new HeadlessBackend());
        var log = new List<string>();
        var node = new LoggingNode(log);
        host.Root.AddChild(node);
        host.RunFrames(2);
        node.SetActive(false);
        host.RunFrame(1f / 60);
        node.SetActive(true);
        node.Destroy();
        host.RunFrame(1f / 60);

        // The frame run while inactive adds no update, the second enable brings no second awake or
        // start, and destroying an active node disables it first.
        Assert.Equal(new[] { "awake", "enable", "start", "update", "update", "disable", "enable", "disable", "destroy" }, log);
        Assert.True(node.Lifetime.IsEnded);
        Assert.Empty(host.Root.Children);
    }

    [Fact]
    public void A_hidden_parent_hides_and_unhits_its_children()
    {
        var host = new EngineHost(new HeadlessBackend());
        var panel = host.Root.Add(new Node("panel"));
        panel.Stretch();
        var hit = panel.Add(new Node("hit") { RaycastTarget = true });
        hit.Stretch();
        host.RunFrame(0);
        Assert.Same(hit, host.Tree.Raycast(new Vector2(540, 960)));

        // Takes the whole subtree out of raycasts while it stays active, although the child is
        // still a raycast target itself.
        panel.BlocksRaycasts = false;
        Assert.Null(host.Tree.Raycast(new Vector2(540, 960)));
        panel.BlocksRaycasts = true;
        panel.SetActive(false);
        // The child's own active flag was not touched; ActiveInHierarchy also depends on its
        // parents.
        Assert.False(hit.ActiveInHierarchy);
        Assert.Null(host.Tree.Raycast(new Vector2(540, 960)));
    }

    private sealed class LoggingNode : Node
    {
        private readonly List<string> _log;
        public LoggingNode(List<string> log) => _log = log;
        protected override void OnAwake() => _log.Add("awake");
        protected override void OnEnable() => _log.Add("enable");
        protected override void OnStart() => _log.Add("start");
        protected override void OnUpdate(float deltaTime) => _log.Add("update");
        protected override void OnDisable() => _log.Add("disable");
        protected override void OnDestroy() => _log.Add("destroy");
    }
}
