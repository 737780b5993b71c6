/*
 * Checks what the tree sends to the renderer and what it leaves out: images beside the canvas,
 * children of a mask scrolled away, everything while drawing is skipped or the window is
 * minimised, and whatever an opaque cover hides. Most tests lay out the tree, draw it into a
 * RecordingRenderer and look at the triangles, texts and prefetches it received. Layout has to
 * come before Draw, because the choice depends on the rectangles. The skipping test runs whole
 * frames and reads the backend's counters instead.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Tests.Engine.Assets;

namespace Hearthmerge.Tests.Engine.Nodes;

public sealed class WhatIsDrawnTests
{
    [Theory]
    [InlineData(0f, true)]
    // Half on the canvas, or only an edge on it, still shows.
    [InlineData(1030f, true)]
    [InlineData(1080f, true)]
    // A page waiting beside the canvas, as the board does beside the village.
    [InlineData(1200f, false)]
    [InlineData(-300f, false)]
    public void Images_beside_the_canvas_are_not_drawn(float x, bool drawn)
    {
        var host = new EngineHost(new HeadlessBackend());
        var page = host.Root.Add(new Node("Page") { Size = new Vector2(200, 200) });
        page.AnchorAt(0, 0);
        // With the pivot at the top left, the page spans x to x + 200. At 1080 it only touches the
        // right edge and still counts as shown, while -300 ends at -100 and does not.
        page.Position = new Vector2(x, 100);
        page.Add(new Image { Color = Color.White }).Stretch();
        host.Tree.Layout();
        var recorder = new RecordingRenderer();

        host.Tree.Draw(recorder);

        Assert.Equal(drawn ? 1 : 0, recorder.Triangles.Count);
    }

    [Fact]
    public void A_clipping_parent_scrolled_away_hides_its_children_even_where_they_reach_back_onto_the_canvas()
    {
        var host = new EngineHost(new HeadlessBackend());
        var mask = host.Root.Add(new Mask { Size = new Vector2(200, 200) });
        mask.AnchorAt(0, 0);
        mask.Position = new Vector2(1100, 0);
        var wide = mask.Add(new Image { Size = new Vector2(3000, 200) });
        wide.AnchorAt(0, 0);
        // The mask spans 1100 to 1300, wholly off the canvas. The image starts at 1100 - 2000 =
        // -900 and ends at 2100, so by its own rectangle it would be drawn, and only the mask can
        // rule it out.
        wide.Position = new Vector2(-2000, 0);
        // Not clipped: a child may draw outside its parent, so it is judged by its own rectangle.
        var loose = host.Root.Add(new Node { Size = new Vector2(10, 10) });
        loose.AnchorAt(0, 0);
        loose.Position = new Vector2(-500, 0);
        var child = loose.Add(new Image { Size = new Vector2(100, 100) });
        child.AnchorAt(0, 0);
        // The child lands at -500 + 600 = 100, on the canvas, while its parent ends at -490.
        child.Position = new Vector2(600, 0);
        host.Tree.Layout();
        var recorder = new RecordingRenderer();

        host.Tree.Draw(recorder);

        var drawn = Assert.Single(recorder.Triangles);
        // The x range identifies the one draw as the loose child, which spans 100 to 200; the
        // masked image would reach far outside it.
        Assert.All(drawn.Vertices, v => Assert.InRange(v.Position.X, 100f, 200f));
    }

    [Fact]
    public void A_label_whose_text_runs_past_its_rectangle_onto_the_canvas_is_drawn()
    {
        var host = new EngineHost(new HeadlessBackend());
        var label = host.Root.Add(new TextLabel("a long line of text that overflows", "Overflowing")
        {
            FontSize = 40,
            HorizontalAlignment = Hearthmerge.Engine.Text.HorizontalTextAlignment.Right,
        });
        label.AnchorAt(0, 0);
        label.Size = new Vector2(20, 50);
        // The label's rectangle spans -30 to -10, so a test on the rectangle alone would drop it.
        label.Position = new Vector2(-30, 0);
        host.Tree.Layout();
        var recorder = new RecordingRenderer();

        host.Tree.Draw(recorder);

        Assert.NotEmpty(recorder.Texts);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void An_undrawn_frame_still_runs_the_game(bool byMinimising)
    {
        var backend = new HeadlessBackend();
        var host = new EngineHost(backend);
        // The picture has a texture of its own so that a skipped frame has something to prefetch,
        // once per frame.
        host.Root.Add(new Image(Sprite.FromTexture("Picture", new TextureHandle(3, 8, 8)))).Stretch();
        int updates = 0;
        host.NodesUpdated += () => updates++;
        bool skip = false;
        // The delegate reads the local each time it is called, so changing skip below takes effect
        // without setting SkipDraw again.
        host.SkipDraw = () => skip;

        if (byMinimising) backend.Window.Minimized = true;
        else skip = true;
        host.RunFrames(3);
        Assert.Equal(0, backend.Renderer.FrameCount);
        Assert.Equal(3, updates);
        // A skipped frame still readies what it would have shown; a minimised window reads nothing.
        Assert.Equal(byMinimising ? 0 : 3, backend.Renderer.TexturesPrefetched);

        backend.Window.Minimized = false;
        skip = false;
        host.RunFrame(1f / 60f);
        // Still one after four frames in total: the three undrawn ones never reached the
        // renderer's frame count.
        Assert.Equal(1, backend.Renderer.FrameCount);
    }

    [Theory]
    [InlineData(true, 1f, false)]
    // A cover that is fading, or not shown, hides nothing.
    [InlineData(true, 0.5f, true)]
    [InlineData(false, 1f, true)]
    public void What_an_opaque_cover_hides_is_only_made_ready(bool coverActive, float coverAlpha, bool sceneDrawn)
    {
        var host = new EngineHost(new HeadlessBackend());
        var scene = host.Root.Add(new Node("Scene"));
        scene.Stretch();
        var picture = new TextureHandle(7, 16, 16);
        scene.Add(new Image(Sprite.FromTexture("Picture", picture))).Stretch();
        scene.Add(new TextLabel("Coins") { FontSize = 40 }).Stretch();
        // Hiding what lies below takes all three together: the CoversCanvas flag, an active node
        // and full alpha. The rows break the last two in turn.
        var cover = host.Root.Add(new Node("Cover") { CoversCanvas = true, Alpha = coverAlpha });
        cover.Stretch();
        cover.Add(new Image { Color = Color.White }).Stretch();
        cover.SetActive(coverActive);
        // Added after the cover, so it lies above it. Banner and cover both draw plain white,
        // which gives two white draws with the cover active, even at half alpha, and one without
        // it.
        var popup = host.Root.Add(new Node("Banner"));
        popup.Stretch();
        popup.Add(new Image { Color = Color.White }).Stretch();
        host.Tree.Layout();
        var recorder = new RecordingRenderer();

        host.Tree.Draw(recorder);

        Assert.Equal(sceneDrawn, recorder.Triangles.Any(t => t.Texture.Id == picture.Id));
        Assert.Equal(sceneDrawn, recorder.Texts.Any(t => t.Text == "Coins"));
        // A hidden scene is not drawn but its needs are still passed on: the picture's texture,
        // and size 40 for the label's text.
        Assert.Equal(!sceneDrawn, recorder.Prefetched.Contains(picture));
        Assert.Equal(!sceneDrawn, recorder.PrefetchedTextSizes.Contains(40f));
        // What lies above the cover always shows.
        Assert.Equal(coverActive ? 2 : 1, recorder.Triangles.Count(t => t.Texture.IsWhite));
    }
}
