/*
 * Exercises ScrollView through a headless host: each test builds a view, feeds pointer or wheel
 * input or calls the view directly, and then reads the content offset, normalized position,
 * velocity or page. Two helpers supply the common setups, a vertical list and a two-page
 * horizontal view, and each runs one frame so that sizes exist before the test acts. Input is
 * queued in window pixels and takes effect as frames run, so assertions come after enough frames
 * or simulated seconds. Window distances double on the canvas, and scrolling down or right makes
 * the content position negative.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Tests.Engine.Widgets;

public sealed class ScrollViewTests
{
    // The scroll view fills the 1080x1920 canvas; the window shows it at half scale.
    private static (EngineHost host, HeadlessBackend backend, ScrollView scroll) List(float contentHeight = 5000)
    {
        // With the default height of 5000 against a 1920 view, the scroll range is 3080 units, the
        // figure that later expectations rest on. The single frame at the end performs the first
        // layout, without which the view would have no size to derive that range from.
        var backend = new HeadlessBackend();
        var host = new EngineHost(backend);
        var scroll = host.Root.Add(new ScrollView("list") { Horizontal = false });
        scroll.Stretch();
        scroll.Content.Size = new Vector2(1080, contentHeight);
        host.RunFrame(1 / 60f);
        return (host, backend, scroll);
    }

    private static (EngineHost host, HeadlessBackend backend, ScrollView scroll) Pages()
    {
        // The content is 2160 wide against a 1080 view, which gives exactly two pages, 0 and 1,
        // resting at offsets 0 and -1080.
        var backend = new HeadlessBackend();
        var host = new EngineHost(backend);
        var scroll = host.Root.Add(new ScrollView("screens") { Vertical = false, SnapToPages = true });
        scroll.Stretch();
        scroll.Content.Size = new Vector2(2160, 1920);
        host.RunFrame(1 / 60f);
        return (host, backend, scroll);
    }

    [Fact]
    public void Dragging_moves_the_content_with_the_pointer_and_reports_the_position()
    {
        var (host, backend, scroll) = List();
        // Inertia is switched off so that the final offset equals the drag distance; coasting
        // after the release would add to the 600 units.
        scroll.Inertia = false;
        var reported = new List<Vector2>();
        scroll.OnValueChanged.AddListener(reported.Add);

        // 300 window pixels up is 600 canvas units.
        backend.Input.Drag(new Vector2(270, 800), new Vector2(270, 500), steps: 10);
        // Fourteen frames leave room for the press, the ten moves and the release.
        host.RunFrames(14);

        Assert.Equal(-600, scroll.Content.Position.Y, 2);
        Assert.Equal(0, scroll.Content.Position.X);
        // The normalized position is the offset divided by the scrollable range, not by the
        // content height: 600 / 3080 is about 0.195.
        Assert.Equal(600f / (5000 - 1920), scroll.NormalizedPosition.Y, 4);
        // The last reported value has to match the final state; how many reports came before it is
        // left open.
        Assert.Equal(scroll.NormalizedPosition, reported[^1]);
    }

    [Fact]
    public void Dragging_stops_at_the_ends_of_clamped_content()
    {
        // The range here is 2400 - 1920 = 480 units, while the drag asks for 800 window pixels, or
        // 1600 units. It therefore overshoots in both directions, and the offset must be cut off
        // at -480 and then at 0.
        var (host, backend, scroll) = List(contentHeight: 2400);
        backend.Input.Drag(new Vector2(270, 900), new Vector2(270, 100), steps: 10);
        host.RunFrames(60);
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 4);

        backend.Input.Drag(new Vector2(270, 100), new Vector2(270, 900), steps: 10);
        host.RunFrames(60);
        Assert.Equal(0f, scroll.Content.Position.Y, 2);
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(4f, true)]    // under the drag threshold: still a tap
    [InlineData(100f, false)] // a drag scrolls and must not press the button it started on
    public void A_button_in_the_content_clicks_unless_the_press_became_a_drag(float distance, bool clicks)
    {
        var (host, backend, scroll) = List();
        scroll.Inertia = false;
        // The press at window (270, 500) lands on canvas (540, 1000), which is the button's own
        // position. The button is added to the content, so it moves along when the content
        // scrolls.
        var button = scroll.Content.Add(new Button("row") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Position = new(540, 1000), Size = new(1000, 400) });
        int count = 0;
        button.OnClick.AddListener(() => count++);

        backend.Input.Drag(new Vector2(270, 500), new Vector2(270, 500 - distance), steps: 4);
        host.RunFrames(8);

        Assert.Equal(clicks ? 1 : 0, count);
        // A tap must leave the content exactly where it was, so the 4 pixels of movement below the
        // threshold are not applied. The 100 pixel drag gives -200 units.
        Assert.Equal(clicks ? 0f : -2 * distance, scroll.Content.Position.Y, 1);
    }

    [Fact]
    public void A_disabled_scroll_view_ignores_drags_and_the_wheel_but_code_still_moves_it()
    {
        var (host, backend, scroll) = List();
        // ScrollEnabled gates pointer and wheel input, while the NormalizedPosition setter keeps
        // working and can be read back without running another frame.
        scroll.ScrollEnabled = false;
        backend.Input.Drag(new Vector2(270, 800), new Vector2(270, 300), steps: 6);
        backend.Input.Wheel(new Vector2(270, 400), -3);
        host.RunFrames(12);
        Assert.Equal(0f, scroll.Content.Position.Y);

        scroll.NormalizedPosition = new Vector2(0, 1);
        Assert.Equal(1f, scroll.NormalizedPosition.Y, 4);
    }

    /// <summary>
    /// One notch is worth 120 canvas units, and negative notches scroll down. The last case asks
    /// for 12000 units and is held at the range of 5000 - 1920 = 3080.
    /// </summary>
    [Theory]
    [InlineData(-1f, 120f)]
    [InlineData(-3f, 360f)]
    [InlineData(2f, 0f)]     // already at the top
    [InlineData(-100f, 3080f)] // no further than the end
    public void The_wheel_scrolls_by_notches_within_the_content(float notches, float expectedOffset)
    {
        var (host, backend, scroll) = List();
        backend.Input.Wheel(new Vector2(270, 400), notches);
        host.RunFrames(2);
        Assert.Equal(-expectedOffset, scroll.Content.Position.Y, 2);
    }

    [Fact]
    public void A_fling_coasts_on_after_release_and_comes_to_rest()
    {
        // The content is made very tall so that the fling runs out of speed by itself instead of
        // being stopped by the end of the content.
        var (host, backend, scroll) = List(contentHeight: 40000);
        backend.Input.Drag(new Vector2(270, 800), new Vector2(270, 500), steps: 6);
        host.RunFrames(8);
        float atRelease = scroll.Content.Position.Y;
        // Velocity has the sign of the content's movement, so a pointer moving up leaves a
        // negative Y.
        Assert.True(scroll.Velocity.Y < -1000, $"velocity {scroll.Velocity}");

        host.RunFrames(10);
        Assert.True(scroll.Content.Position.Y < atRelease - 200, $"{scroll.Content.Position.Y} vs {atRelease}");

        // Six seconds let the coasting die out. The velocity must then be exactly zero, not merely
        // small, otherwise the comparison of the resting offset without tolerance below could fail
        // through slow drift.
        host.Step(6f);
        Assert.Equal(Vector2.Zero, scroll.Velocity);
        float rest = scroll.Content.Position.Y;
        host.RunFrames(10);
        Assert.Equal(rest, scroll.Content.Position.Y);
    }

    [Fact]
    public void A_fling_towards_the_end_stops_at_the_end()
    {
        var (host, backend, scroll) = List(contentHeight: 2400);
        // The drag covers 150 window pixels, or 300 units, which is short of the 480 unit range.
        // The remaining 180 units have to come from inertia, so this checks the clamp during
        // coasting and not the one during dragging.
        backend.Input.Drag(new Vector2(270, 700), new Vector2(270, 550), steps: 3);
        host.Step(3f);
        Assert.Equal(-(2400 - 1920), scroll.Content.Position.Y, 2);
        // Hitting the end must also clear the velocity, so that no leftover speed remains on a
        // view that can move no further.
        Assert.Equal(Vector2.Zero, scroll.Velocity);
    }

    [Fact]
    public void An_elastic_view_follows_a_pull_past_the_end_only_partly_and_springs_back()
    {
        // The view starts at the top and the pointer moves down from 300 to 500, which is 200
        // window pixels or 400 units past the start. An offset strictly between 0 and 400 shows
        // that the content follows with resistance.
        var (host, backend, scroll) = List();
        scroll.Movement = ScrollMovement.Elastic;
        backend.Input.Press(new Vector2(270, 300));
        for (int y = 320; y <= 500; y += 20) backend.Input.MoveTo(new Vector2(270, y));
        // Eleven frames match one press plus ten moves, from 320 to 500 in steps of 20. The
        // pointer is still held at this point, so the spring has not started to pull the content
        // back.
        host.RunFrames(11);
        float pulled = scroll.Content.Position.Y;
        Assert.InRange(pulled, 1f, 399f);

        backend.Input.Release();
        host.Step(0.5f);
        // The spring must land on 0 itself, since the comparison has no tolerance.
        Assert.Equal(0f, scroll.Content.Position.Y);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0f, 0.25f)]
    [InlineData(0.5f, 1f)]
    public void Normalized_position_round_trips_and_maps_to_the_content_offset(float x, float y)
    {
        var (host, _, scroll) = List();
        // The list helper turns horizontal scrolling off, so it is enabled here and the content
        // widened. The ranges become 2080 - 1080 = 1000 across and 3080 down, so (0.5, 1) maps to
        // (-500, -3080).
        scroll.Horizontal = true;
        scroll.Content.Size = new Vector2(2080, 5000);
        host.RunFrame(1 / 60f);

        scroll.NormalizedPosition = new Vector2(x, y);
        // Running a frame between setting and reading shows that layout keeps the requested
        // position.
        host.RunFrame(1 / 60f);

        Assert.Equal(x, scroll.NormalizedPosition.X, 4);
        Assert.Equal(y, scroll.NormalizedPosition.Y, 4);
        Assert.Equal(-x * 1000, scroll.Content.Position.X, 2);
        Assert.Equal(-y * 3080, scroll.Content.Position.Y, 2);
    }

    [Fact]
    public void A_position_set_before_the_first_layout_applies_once_the_view_has_a_size()
    {
        // The setup of the paged helper is repeated without its first frame, because the point is
        // to call the view while it has no size yet.
        var backend = new HeadlessBackend();
        var host = new EngineHost(backend);
        var scroll = host.Root.Add(new ScrollView("screens") { Vertical = false, SnapToPages = true });
        scroll.Stretch();
        scroll.Content.Size = new Vector2(2160, 1920);

        // No page width is known at this moment, so the request has to be remembered and turned
        // into an offset of -1080 during the first layout.
        scroll.ScrollToPage(1, animate: false);
        host.RunFrame(1 / 60f);

        Assert.Equal(1, scroll.CurrentPage);
        Assert.Equal(-1080, scroll.Content.Position.X, 2);
    }

    /// <summary>
    /// Half a page is 540 units. Dragging -300 pixels moves 600 units and passes it; -100 pixels
    /// over 40 steps moves 200 units slowly and returns; -50 pixels in 2 steps moves just 100
    /// units, but its speed turns the page.
    /// </summary>
    [Theory]
    [InlineData(-300f, 8, 1)]  // past the middle
    [InlineData(-100f, 40, 0)] // a short, slow move falls back
    [InlineData(-50f, 2, 1)]   // a short flick still turns the page
    [InlineData(300f, 8, 0)]   // nothing before the first page
    public void Releasing_a_page_drag_settles_on_a_whole_page(float windowDx, int steps, int page)
    {
        var (host, backend, scroll) = Pages();
        var changes = new List<int>();
        scroll.OnPageChanged.AddListener(changes.Add);

        backend.Input.Drag(new Vector2(400, 480), new Vector2(400 + windowDx, 480), steps);
        // The two frames beyond the steps cover the press and the release; the 0.3 seconds after
        // that outlast the quarter-second settling move.
        host.RunFrames(steps + 2);
        host.Step(0.3f);

        Assert.Equal(page, scroll.CurrentPage);
        Assert.Equal(-page * 1080, scroll.Content.Position.X, 2);
        // The event tells of a changed page, not of a finished drag: falling back to page 0
        // reports nothing, and turning to page 1 reports once.
        Assert.Equal(page == 1 ? new[] { 1 } : Array.Empty<int>(), changes);
    }

    [Fact]
    public void Scrolling_to_a_page_moves_smoothly_in_a_quarter_second_and_clamps_the_page()
    {
        var (host, _, scroll) = Pages();
        var changes = new List<int>();
        scroll.OnPageChanged.AddListener(changes.Add);

        // Page 5 does not exist, so the request is clamped to the last page, 1. CurrentPage names
        // the target at once, while the content is still on its way, and the event likewise
        // carries the clamped 1.
        scroll.ScrollToPage(5);
        Assert.Equal(1, scroll.CurrentPage);
        host.Step(0.1f);
        Assert.InRange(scroll.Content.Position.X, -1079f, -1f);
        host.Step(0.2f);
        Assert.Equal(-1080, scroll.Content.Position.X, 2);

        // Without animation the offset is in place as soon as the call returns, so no frame is run
        // before the check.
        scroll.PreviousPage(animate: false);
        Assert.Equal(0f, scroll.Content.Position.X);
        Assert.Equal(new[] { 1, 0 }, changes);
    }

    [Fact]
    public void A_tap_that_catches_a_page_move_still_leaves_the_view_on_a_whole_page()
    {
        var (host, backend, scroll) = Pages();
        scroll.ScrollToPage(1);
        // The tap has to arrive while the 0.25 second move is under way; after 0.1 seconds the
        // content lies between the two pages.
        host.Step(0.1f);

        backend.Input.Click(new Vector2(270, 480));
        host.RunFrames(2);
        float caught = scroll.Content.Position.X;
        Assert.InRange(caught, -1079f, -1f);

        host.Step(0.3f);
        // Where the tap catches the content depends on the easing, so the expected page is worked
        // out from the caught offset: beyond -540 it settles on page 1, otherwise on page 0.
        Assert.Equal(caught < -540 ? -1080f : 0f, scroll.Content.Position.X, 2);
    }

    [Fact]
    public void A_fitted_list_as_content_scrolls_to_its_last_row()
    {
        var backend = new HeadlessBackend();
        var host = new EngineHost(backend);
        var list = new VerticalLayoutGroup("rows") { Spacing = 10, ControlChildWidth = true, ForceExpandWidth = true, FitHeightToContent = true };
        var scroll = host.Root.Add(new ScrollView("shop", list) { Horizontal = false });
        scroll.Stretch();
        // With zero Size, the width comes from the anchors and the height from FitHeightToContent.
        // The rows have a width of 0 themselves and reach 1080 because the group controls and
        // expands them.
        list.AnchorMax = new Vector2(1, 0);
        list.Size = Vector2.Zero;
        for (int i = 0; i < 20; i++) list.Add(new Button($"row{i}") { Size = new Vector2(0, 200) });

        // The end is requested before the list has measured its rows, so the offset must be
        // resolved against the fitted height of 20 * 200 + 19 * 10 = 4190. The last row then ends
        // at the bottom of the view, at 1920.
        scroll.NormalizedPosition = new Vector2(0, 1);
        host.RunFrames(2);

        Assert.Equal(20 * 200 + 19 * 10, list.Size.Y);
        var last = list.Children[^1].CanvasBounds;
        Assert.Equal(1920f, last.Bottom, 2);
        Assert.Equal(1080f, last.Width, 2);
    }
}
