/*
 * Checks the triangles an image produces for its simple, sliced and filled types, along with tint,
 * aspect and native size. Draw lays out one image in a fresh host and records its draw calls.
 * Bounds and Area then reduce the vertices to numbers that do not depend on how the shape was cut
 * into triangles. Positions come back in canvas space, so tests add or subtract the image's corner
 * (100, 200) to compare local offsets.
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

namespace Hearthmerge.Tests.Engine.Widgets;

public sealed class ImageTests
{
    // A 200x100 texture with a 100x100 sprite on its right half.
    private static readonly TextureHandle Texture = new(7, 200, 100);
    /// <summary>
    /// Starting at pixel 100 of 200, the sprite spans u from 0.5 to 1, so code that used the whole
    /// texture would give wrong coordinates.
    /// </summary>
    private static readonly Sprite Half = new("half", Texture, new RectF(100, 0, 100, 100));

    /// <summary>Draws one image placed at canvas (100, 200) with the given size and returns its draw calls.</summary>
    private static List<RecordingRenderer.TriangleDraw> Draw(Image image, Vector2 size, float parentAlpha = 1f)
    {
        var host = new EngineHost(new HeadlessBackend());
        // Stretched over the canvas, the parent leaves the image's position alone and only
        // contributes its alpha.
        var parent = host.Root.Add(new Node("parent") { Alpha = parentAlpha });
        parent.Stretch();
        image.AnchorAt(0, 0);
        image.Position = new Vector2(100, 200);
        image.Size = size;
        parent.Add(image);
        // Drawing uses the rectangles that layout computes, so layout has to come first.
        host.Tree.Layout();
        var recorder = new RecordingRenderer();
        host.Tree.Draw(recorder);
        return recorder.Triangles;
    }

    /// <summary>
    /// Minimum and maximum are taken per component, so a returned corner need not be a vertex. An
    /// empty sequence throws, because Aggregate has no seed here.
    /// </summary>
    private static (Vector2 Min, Vector2 Max) Bounds(IEnumerable<Vector2> points) =>
        (points.Aggregate(Vector2.Min), points.Aggregate(Vector2.Max));

    /// <summary>
    /// Reads the vertices as a triangle list, three at a time, and adds half the absolute cross
    /// product of two edges, so winding does not matter. For (0,0), (200,0), (200,100) that is 200
    /// * 100 / 2 = 10000. Overlapping triangles count twice, so overdraw shows up as too large a
    /// sum.
    /// </summary>
    private static float Area(Vertex[] v)
    {
        float area = 0;
        for (int i = 0; i < v.Length; i += 3)
        {
            var a = v[i].Position;
            var b = v[i + 1].Position;
            var c = v[i + 2].Position;
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2;
        }
        return area;
    }

    [Fact]
    public void A_simple_image_covers_its_rectangle_in_canvas_space_with_the_sprites_uv()
    {
        var draw = Assert.Single(Draw(new Image(Half), new Vector2(50, 80)));

        Assert.Equal(Texture, draw.Texture);
        Assert.Equal(6, draw.Vertices.Length);
        Assert.Equal((new Vector2(100, 200), new Vector2(150, 280)), Bounds(draw.Vertices.Select(v => v.Position)));
        Assert.Equal((new Vector2(0.5f, 0), new Vector2(1, 1)), Bounds(draw.Vertices.Select(v => v.Uv)));
    }

    [Fact]
    public void Without_a_sprite_it_is_a_flat_rectangle_from_the_white_texture()
    {
        var draw = Assert.Single(Draw(new Image { Color = new Color(10, 20, 30) }, new Vector2(50, 50)));

        Assert.True(draw.Texture.IsWhite);
        Assert.All(draw.Vertices, v => Assert.Equal(new Color(10, 20, 30), v.Color));
    }

    /// <summary>
    /// The borders are left 10, top 20, right 30, bottom 40, so a 300x200 image is cut at x = 10
    /// and 270 and y = 20 and 160. At width 20 the side borders need 40 and are halved to 5 and 15,
    /// which meet at x = 5. The height has room, so its cuts stay.
    /// </summary>
    [Theory]
    // Corners keep their pixel size while the centre takes the rest.
    [InlineData(300, 200, 1f, new float[] { 0, 10, 270, 300 }, new float[] { 0, 20, 160, 200 })]
    // Two source pixels per unit halve the corners.
    [InlineData(300, 200, 2f, new float[] { 0, 5, 285, 300 }, new float[] { 0, 10, 180, 200 })]
    // Narrower than both side borders: they shrink in proportion and the centre column vanishes.
    [InlineData(20, 200, 1f, new float[] { 0, 5, 20 }, new float[] { 0, 20, 160, 200 })]
    public void A_sliced_image_keeps_its_corners_and_stretches_the_middle(float w, float h, float ppu, float[] xs, float[] ys)
    {
        var framed = new Sprite("frame", Texture, new RectF(100, 0, 100, 100), new SpriteBorder(10, 20, 30, 40));
        var image = new Image(framed) { Type = ImageType.Sliced, PixelsPerUnitMultiplier = ppu };

        var draw = Assert.Single(Draw(image, new Vector2(w, h)));

        // Distinct compares floats exactly, so patches sharing an edge must produce the identical
        // coordinate.
        var localX = draw.Vertices.Select(v => v.Position.X - 100).Distinct().Order().ToArray();
        var localY = draw.Vertices.Select(v => v.Position.Y - 200).Distinct().Order().ToArray();
        Assert.Equal(xs, localX);
        Assert.Equal(ys, localY);
        // The texture is cut at the borders in source pixels, whatever the drawn size.
        var us = draw.Vertices.Select(v => v.Uv.X).Distinct().Order().ToArray();
        // The cuts are 110/200 and 170/200 across, 20/100 and 60/100 down. All four u values
        // remain in the narrow case, because the left and right columns meet at one x with
        // different u.
        Assert.Equal(new[] { 0.5f, 0.55f, 0.85f, 1f }, us, new FloatComparer());
        Assert.Equal(new[] { 0f, 0.2f, 0.6f, 1f }, draw.Vertices.Select(v => v.Uv.Y).Distinct().Order(), new FloatComparer());
    }

    [Fact]
    public void A_sliced_image_of_a_sprite_without_borders_draws_simple()
    {
        var draw = Assert.Single(Draw(new Image(Half) { Type = ImageType.Sliced }, new Vector2(300, 200)));
        // Two triangles mean one plain quad instead of a grid of patches.
        Assert.Equal(6, draw.Vertices.Length);
    }

    /// <summary>
    /// Y runs downwards, so a fill from the bottom keeps y from 50 to 100. The sprite covers half
    /// the texture's width, so half of it is only 0.25 in u, as in 0.5 to 0.75 from the left.
    /// </summary>
    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigin.Left, 0, 0, 100, 100, 0.5f, 0f, 0.75f, 1f)]
    [InlineData(FillMethod.Horizontal, FillOrigin.Right, 100, 0, 200, 100, 0.75f, 0f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Bottom, 0, 50, 200, 100, 0.5f, 0.5f, 1f, 1f)]
    [InlineData(FillMethod.Vertical, FillOrigin.Top, 0, 0, 200, 50, 0.5f, 0f, 1f, 0.5f)]
    public void A_half_filled_bar_shows_half_the_rectangle_and_half_the_texture(
        FillMethod method, FillOrigin origin, float x0, float y0, float x1, float y1, float u0, float v0, float u1, float v1)
    {
        var image = new Image(Half) { Type = ImageType.Filled, FillMethod = method, FillOrigin = origin, FillAmount = 0.5f };

        var draw = Assert.Single(Draw(image, new Vector2(200, 100)));

        Assert.Equal((new Vector2(100 + x0, 200 + y0), new Vector2(100 + x1, 200 + y1)), Bounds(draw.Vertices.Select(v => v.Position)));
        Assert.Equal((new Vector2(u0, v0), new Vector2(u1, v1)), Bounds(draw.Vertices.Select(v => v.Uv)));
    }

    /// <summary>
    /// Shares are measured in the rectangle's proportions, not true angles: an eighth from the top
    /// reaches the upper-right corner, a triangle of 100 * 50 / 2 = 2500, or 0.125 of 20000. Its
    /// bounds equal those of a quarter, and three quarters have the bounds of the whole, so area
    /// and bounds are both checked.
    /// </summary>
    [Theory]
    // From the top clockwise a quarter is the top-right quadrant; counter-clockwise the top-left one.
    [InlineData(0.25f, FillOrigin.Top, true, 100, 0, 200, 50)]
    [InlineData(0.25f, FillOrigin.Top, false, 0, 0, 100, 50)]
    [InlineData(0.25f, FillOrigin.Left, true, 0, 0, 100, 50)]
    [InlineData(0.5f, FillOrigin.Bottom, true, 0, 0, 100, 100)]
    [InlineData(0.125f, FillOrigin.Top, true, 100, 0, 200, 50)]
    [InlineData(0.75f, FillOrigin.Top, true, 0, 0, 200, 100)]
    public void A_radial_fill_covers_its_share_of_the_rectangle_from_its_origin(
        float amount, FillOrigin origin, bool clockwise, float x0, float y0, float x1, float y1)
    {
        var image = new Image(Half)
        {
            Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillOrigin = origin, FillClockwise = clockwise, FillAmount = amount,
        };

        var draw = Assert.Single(Draw(image, new Vector2(200, 100)));

        Assert.Equal(amount * 200 * 100, Area(draw.Vertices), 2);
        var (min, max) = Bounds(draw.Vertices.Select(v => v.Position - new Vector2(100, 200)));
        Assert.Equal((new Vector2(x0, y0), new Vector2(x1, y1)), (min, max));
        // Texture coordinates follow the positions, so the shown part of the sprite matches the filled part.
        Assert.All(draw.Vertices, v => Assert.Equal(0.5f + (v.Position.X - 100) / 200 * 0.5f, v.Uv.X, 4));
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(-1f, 0)]
    [InlineData(1f, 6)]
    public void An_empty_fill_draws_nothing_and_a_full_one_is_the_whole_quad(float amount, int vertices)
    {
        var image = new Image(Half) { Type = ImageType.Filled, FillMethod = FillMethod.Radial360, FillAmount = amount };
        // Summing over the draws also works when there are none, where Assert.Single would fail. A
        // full fill gives the plain six vertices rather than a fan around the centre.
        Assert.Equal(vertices, Draw(image, new Vector2(200, 100)).Sum(d => d.Vertices.Length));
    }

    [Fact]
    public void Tint_multiplies_the_sprite_colour_and_alpha_multiplies_through_the_parents()
    {
        var tinted = new Sprite("tinted", Texture, new RectF(0, 0, 10, 10), color: new Color(255, 128, 0, 255));
        var image = new Image(tinted) { Color = new Color(128, 255, 255, 200), Alpha = 0.5f };

        var draw = Assert.Single(Draw(image, new Vector2(10, 10), parentAlpha: 0.5f));

        // Channels multiply as fractions of 255: red 255 * 128 / 255 = 128, and alpha 200 * 0.5 *
        // 0.5 = 50 through the image and its parent.
        Assert.All(draw.Vertices, v => Assert.Equal(new Color(128, 128, 0, 50), v.Color));
        // With zero alpha no draw call is made at all.
        Assert.Empty(Draw(new Image(tinted) { Color = Color.White.WithAlpha(0) }, new Vector2(10, 10)));
    }

    [Fact]
    public void Preserve_aspect_fits_the_sprite_centred_in_the_rectangle()
    {
        var wide = new Sprite("wide", Texture, new RectF(0, 0, 200, 100));
        // The 200x100 sprite is halved to 100x50, which leaves 25 free above and below: y runs
        // from 225 to 275.
        var draw = Assert.Single(Draw(new Image(wide) { PreserveAspect = true }, new Vector2(100, 100)));

        Assert.Equal((new Vector2(100, 225), new Vector2(200, 275)), Bounds(draw.Vertices.Select(v => v.Position)));
    }

    [Fact]
    public void Native_size_gives_the_sprite_size_even_under_stretched_anchors()
    {
        var host = new EngineHost(new HeadlessBackend());
        var panel = host.Root.Add(new Node("panel") { Size = new Vector2(400, 300) });
        var image = panel.Add(new Image(Half));
        // These anchors span 400x150 of the panel, so the native size must come out as 100x100 in
        // spite of that span.
        image.AnchorMin = new Vector2(0, 0);
        image.AnchorMax = new Vector2(1, 0.5f);
        host.Tree.Layout();

        image.SetNativeSize();
        // Rect is only read after a new layout has applied the changed size.
        host.Tree.Layout();

        Assert.Equal(new Vector2(100, 100), image.Rect.Size);
        Assert.True(new Image().RaycastTarget);
    }

    /// <summary>
    /// Absorbs rounding in the texture coordinates. Being near is not transitive, so it suits
    /// comparing two sequences place by place, not grouping values.
    /// </summary>
    private sealed class FloatComparer : IEqualityComparer<float>
    {
        public bool Equals(float a, float b) => MathF.Abs(a - b) < 1e-4f;
        /// <summary>
        /// A constant keeps the rule that equal values share a hash, which a hash of the bits would
        /// break for nearly equal floats.
        /// </summary>
        public int GetHashCode(float v) => 0;
    }
}
