/*
 * Checks how raw pointer input turns into enter, exit, down, up, click, drag and drop calls on
 * nodes. TwoProbes places two targets, a and b, side by side, and both write their calls as
 * name:event to one shared log, so order can be compared across nodes. Gestures are queued on the
 * headless backend in window pixels and delivered as frames run, so a test must run enough frames
 * for its gesture to finish before it reads the results.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Input;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Tests.Engine;

public sealed class PointerDispatcherTests
{
    private sealed class Probe : Node, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
        IBeginDragHandler, IDragHandler, IEndDragHandler, IDropHandler, IPointerEnterHandler, IPointerExitHandler
    {
        private readonly List<string> _log;

        public Probe(string name, List<string> log) : base(name)
        {
            _log = log;
            RaycastTarget = true;
        }

        public void OnPointerDown(PointerEvent e) => _log.Add($"{Name}:down");
        public void OnPointerUp(PointerEvent e) => _log.Add($"{Name}:up");
        public void OnPointerClick(PointerEvent e) => _log.Add($"{Name}:click");
        public void OnBeginDrag(PointerEvent e) => _log.Add($"{Name}:begin");
        public void OnDrag(PointerEvent e) => _log.Add($"{Name}:drag");
        public bool RefusesDrops { get; set; }
        /// <summary>
        /// Stays null when the drag ended over no node, or over one that refused the drop.
        /// </summary>
        public Node? DropSeenAtEnd { get; private set; }

        public void OnEndDrag(PointerEvent e)
        {
            DropSeenAtEnd = e.DropTarget;
            _log.Add($"{Name}:end");
        }

        public void OnDrop(PointerEvent e)
        {
            // Refusing happens from inside the drop call, so a refused drop is still logged; only
            // the later end event shows that nobody took it.
            if (RefusesDrops) e.RefuseDrop();
            _log.Add($"{Name}:drop({e.Dragged?.Name})");
        }
        public void OnPointerEnter(PointerEvent e) => _log.Add($"{Name}:enter");
        public void OnPointerExit(PointerEvent e) => _log.Add($"{Name}:exit");
    }

    private static (EngineHost host, HeadlessBackend backend, List<string> log) TwoProbes()
    {
        var backend = new HeadlessBackend();
        var host = new EngineHost(backend);
        var log = new List<string>();
        // Window 540x960 shows the 1080x1920 canvas at half scale: canvas (300,400) is window (150,200).
        var a = host.Root.Add(new Probe("a", log) { Pivot = Vector2.Zero, AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Position = new(200, 300), Size = new(200, 200) });
        // In window pixels a spans 100 to 200 and b 300 to 400 across, both 150 to 250 down, with
        // a gap between them.
        var b = host.Root.Add(new Probe("b", log) { Pivot = Vector2.Zero, AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Position = new(600, 300), Size = new(200, 200) });
        _ = (a, b);
        return (host, backend, log);
    }

    [Theory]
    [InlineData(350f, false, "b")]
    [InlineData(350f, true, null)]
    [InlineData(500f, false, null)]
    public void The_end_of_a_drag_carries_the_drop_handler_that_took_it(float releaseX, bool refuses, string? expected)
    {
        var (host, backend, _) = TwoProbes();
        // TwoProbes added a first and b second, and the root keeps its children in that order.
        var a = (Probe)host.Root.Children[0];
        var b = (Probe)host.Root.Children[1];
        b.RefusesDrops = refuses;
        // Release at 350 falls on b. Release at 500 is canvas x 1000, past b's right edge at 800,
        // so no node gets the drop.
        backend.Input.Drag(new Vector2(150, 200), new Vector2(releaseX, 200), steps: 4);
        host.RunFrames(8);
        Assert.Equal(expected, a.DropSeenAtEnd?.Name);
    }

    [Fact]
    public void Press_and_release_without_moving_clicks()
    {
        var (host, backend, log) = TwoProbes();
        backend.Input.Click(new Vector2(150, 200));
        host.RunFrames(3);
        Assert.Equal(new[] { "a:enter", "a:down", "a:up", "a:click" }, log);
    }

    [Fact]
    public void A_press_and_release_inside_one_frame_clicks_once_where_it_fell()
    {
        var (host, backend, log) = TwoProbes();
        backend.Input.Tap(new Vector2(150, 200));
        host.RunFrames(3);
        backend.Input.Tap(new Vector2(350, 200));
        host.RunFrames(3);
        // The pointer stays over a after the first tap, so the second one must leave a before it
        // enters b. The full list also shows one down, up and click per tap.
        Assert.Equal(new[] { "a:enter", "a:down", "a:up", "a:click", "a:exit", "b:enter", "b:down", "b:up", "b:click" }, log);
    }

    [Fact]
    public void A_tap_between_frames_beside_every_node_clicks_nothing_and_a_held_press_is_not_doubled()
    {
        var (host, backend, log) = TwoProbes();
        // Window (20, 20) is canvas (40, 40), outside both probes, so not even an enter is logged.
        backend.Input.Tap(new Vector2(20, 20));
        host.RunFrames(2);
        Assert.Empty(log);

        backend.Input.Press(new Vector2(150, 200)).Release();
        host.RunFrames(4);
        // A press and release queued as separate steps must not also be taken for a tap, which
        // would click twice.
        Assert.Equal(1, log.Count(l => l == "a:click"));
    }

    [Fact]
    public void A_drag_past_the_threshold_drops_before_it_ends_and_never_clicks()
    {
        var (host, backend, log) = TwoProbes();
        backend.Input.Drag(new Vector2(150, 200), new Vector2(350, 200), steps: 4);
        host.RunFrames(8);
        Assert.DoesNotContain("a:click", log);
        int drop = log.IndexOf("b:drop(a)");
        int end = log.IndexOf("a:end");
        // The end event names the handler that took the drop, so the drop has to be settled first.
        // IndexOf gives -1 for a missing entry, hence the check on drop.
        Assert.True(drop >= 0 && end > drop, string.Join(", ", log));
        Assert.True(log.IndexOf("a:begin") < log.IndexOf("a:drag"));
        // Hover is still tracked during a drag: a is left and b entered although a is the node
        // being dragged.
        Assert.Contains("a:exit", log);
        Assert.Contains("b:enter", log);
    }

    [Fact]
    public void A_move_below_the_threshold_is_still_a_click()
    {
        var (host, backend, log) = TwoProbes();
        // Moves 4 window pixels, which is 8 canvas units, and still ends over a, so the release
        // counts as a click.
        backend.Input.Drag(new Vector2(150, 200), new Vector2(154, 200), steps: 2);
        host.RunFrames(5);
        Assert.DoesNotContain("a:begin", log);
        Assert.Contains("a:click", log);
    }
}
