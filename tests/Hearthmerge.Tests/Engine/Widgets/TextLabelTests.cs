using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Text;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Tests.Engine.Assets;

namespace Hearthmerge.Tests.Engine.Widgets;

/// <summary>Text is measured at half its size per character (the headless rule): "abcd" at 20 is 40 x 20.</summary>
public sealed class TextLabelTests
{
    private readonly EngineHost _host = new(new HeadlessBackend());
    private readonly RecordingRenderer _recorder = new();

    /// <summary>A label of the given size with its top-left at canvas (100, 200).</summary>
    private TextLabel Label(string text, float width = 200, float height = 100)
    {
        // The label must be in the host's tree, since layout and drawing go through that tree.
        var label = _host.Root.Add(new TextLabel(text) { FontSize = 20, Size = new Vector2(width, height) });
        label.AnchorAt(0, 0);
        label.Position = new Vector2(100, 200);
        return label;
    }

    private List<RecordingRenderer.TextDraw> Draw()
    {
        // Clearing first limits the texts, triangles and measure count to this one pass. Layout
        // has to precede drawing so that changed sizes and anchors take effect. The returned list
        // belongs to the recorder, so a test should finish reading it before drawing again.
        _recorder.Clear();
        _host.Tree.Layout();
        _host.Tree.Draw(_recorder);
        return _recorder.Texts;
    }

    /// <summary>
    /// The text block is 40 x 20 in a 200 x 100 rectangle, leaving 160 x 80 free. Centre and middle
    /// take half of that, (80, 40); right and bottom take all of it.
    /// </summary>
    [Theory]
    [InlineData(HorizontalTextAlignment.Left, VerticalTextAlignment.Top, 0, 0)]
    [InlineData(HorizontalTextAlignment.Center, VerticalTextAlignment.Middle, 80, 40)]
    [InlineData(HorizontalTextAlignment.Right, VerticalTextAlignment.Bottom, 160, 80)]
    public void Alignment_places_the_text_block_in_the_rectangle(HorizontalTextAlignment h, VerticalTextAlignment v, float x, float y)
    {
        var label = Label("abcd");
        label.HorizontalAlignment = h;
        label.VerticalAlignment = v;

        var draw = Assert.Single(Draw());

        Assert.Equal(new Vector2(100 + x, 200 + y), draw.At);
    }

    [Fact]
    public void Each_wrapped_line_is_aligned_on_its_own()
    {
        // Nine characters need 90 units, so the text breaks at the space, which is not drawn.
        // "aaaaaa" is 60 wide and starts (80 - 60) / 2 = 10 in; "bb" is 20 wide and starts 30 in,
        // one line lower.
        var label = Label("aaaaaa bb", width: 80);
        label.WordWrap = true;
        label.HorizontalAlignment = HorizontalTextAlignment.Center;

        var draws = Draw();

        Assert.Equal(new[] { "aaaaaa", "bb" }, draws.Select(d => d.Text));
        Assert.Equal(new[] { new Vector2(110, 200), new Vector2(130, 220) }, draws.Select(d => d.At));
    }

    [Fact]
    public void Tagged_colours_keep_their_hue_while_label_and_node_alpha_fade_everything()
    {
        var label = Label("a<color=#ff000080>b</color>");
        label.Color = new Color(0, 0, 255, 128);
        label.Alpha = 0.5f;

        var draws = Draw();

        // Alphas multiply: 128 at half node alpha gives 64 for the plain text. The tagged part has
        // its own 0x80 (128) on top, so 128 * 128 / 255 * 0.5 is about 32, while its red is not
        // mixed with the label's blue.
        Assert.Equal(new[] { new Color(0, 0, 255, 64), new Color(255, 0, 0, 32) }, draws.Select(d => d.Color));
    }

    [Fact]
    public void Bold_without_a_bold_font_is_drawn_twice_a_pixel_apart_and_with_one_once_in_that_font()
    {
        var label = Label("<b>hi</b>");

        Assert.Equal(new[] { new Vector2(100, 200), new Vector2(101, 200) }, Draw().Select(d => d.At));

        // Assigning a bold font after a draw must replace the doubled drawing on the next one, so
        // cached results may not outlive this change.
        label.BoldFont = new FontHandle(5);
        Assert.Equal(new FontHandle(5), Assert.Single(Draw()).Font);
    }

    [Fact]
    public void A_symbol_the_label_font_lacks_draws_in_the_host_fallback_font_beside_the_text()
    {
        var symbols = new FontHandle(7);
        _recorder.Covers = (font, cp) => cp < 128 || font == symbols;
        Label("\u2261 Menu");
        // While no fallback font is set, the whole text, symbol included, is still drawn in the
        // default font.
        Assert.Equal(new[] { FontHandle.Default }, Draw().Select(d => d.Font).Distinct());

        // The host's font changes after the label has been drawn once, and the label must notice.
        // It splits the text into one run per font; the symbol is 10 wide, so the second run
        // starts at 110.
        _host.FallbackFont = symbols;
        var draws = Draw();
        Assert.Equal(new[] { (symbols, "\u2261"), (FontHandle.Default, " Menu") }, draws.Select(d => (d.Font, d.Text)));
        Assert.Equal(110f, draws[1].At.X, 3);
    }

    [Fact]
    public void An_outline_draws_eight_copies_in_its_colour_under_the_text()
    {
        var label = Label("7");
        label.OutlineWidth = 2;
        label.OutlineColor = new Color(10, 10, 10);

        var draws = Draw();

        // Eight outline copies plus the text itself make nine. Draw order decides what is on top,
        // so the white text has to come last. The point (98, 202) is a diagonal copy, 2 units left
        // and 2 down.
        Assert.Equal(9, draws.Count);
        Assert.All(draws.Take(8), d => Assert.Equal(new Color(10, 10, 10), d.Color));
        Assert.Equal(Color.White, draws[8].Color);
        Assert.Contains(draws, d => d.At == new Vector2(98, 202));
    }

    [Theory]
    // Ten characters fit 200 wide up to size 40.
    [InlineData("abcdefghij", false, 200, 100, 40)]
    // The height limits first: one line of 30 fits, 31 does not.
    [InlineData("ab", false, 200, 30, 30)]
    // Wrapped to two lines of 5 characters: 5 * s/2 <= 100 and 2 * s <= 100.
    [InlineData("abcde fghij", true, 100, 100, 40)]
    // Nothing fits: the minimum size, overflowing.
    [InlineData("abcdefghijklmnopqrstuvwxyz", false, 50, 100, 12)]
    public void Auto_size_picks_the_largest_size_that_fits(string text, bool wrap, float w, float h, float expected)
    {
        // The helper gives the label a FontSize of 20, yet 30 and 40 are expected: the search runs
        // between AutoSizeMin and AutoSizeMax and is not capped by FontSize.
        var label = Label(text, w, h);
        label.AutoSize = true;
        label.AutoSizeMin = 12;
        label.AutoSizeMax = 60;
        label.WordWrap = wrap;

        var draws = Draw();

        Assert.Equal(expected, label.EffectiveFontSize);
        Assert.All(draws, d => Assert.Equal(expected, d.Size));
    }

    [Fact]
    public void Auto_size_scales_tagged_sizes_in_proportion()
    {
        // The tag's 40 is twice the label's 20, and that ratio must survive. The height of 20
        // limits the larger part to 20, which leaves 10 for the untagged text.
        var label = Label("a<size=40>b</size>", 200, 20);
        label.AutoSize = true;
        label.AutoSizeMax = 60;

        Assert.Equal(new[] { 10f, 20f }, Draw().Select(d => d.Size));
    }

    [Fact]
    public void Drawing_again_without_changes_measures_nothing()
    {
        var label = Label("some words that wrap over lines", width: 120);
        label.WordWrap = true;
        Draw();
        Assert.True(_recorder.MeasureCalls > 0);

        // Assigning an equal text or another colour cannot alter the line breaks, so the measured
        // layout is reused. The narrower width set afterwards can, and must cause measuring again.
        label.Text = "some words that wrap over lines";
        label.Color = Color.Black;
        Draw();
        Assert.Equal(0, _recorder.MeasureCalls);

        label.Size = new Vector2(60, 100);
        Draw();
        Assert.True(_recorder.MeasureCalls > 0);
    }

    [Fact]
    public void Preferred_size_is_the_unwrapped_width_and_the_wrapped_height()
    {
        var label = Label("abcd efgh", width: 50);
        // All nine characters on one line are 90 x 20, although the label is just 50 wide.
        Assert.Equal(new Vector2(90, 20), label.PreferredSize);

        label.WordWrap = true;
        _host.Tree.Layout();
        // Wrapping at 50 gives two lines and a height of 40, but the width stays the unwrapped 90.
        Assert.Equal(new Vector2(90, 40), label.PreferredSize);

        label.Text = "<size=40>ab</size>\nc";
        // "ab" at size 40 is 40 wide and 40 high, and "c" adds a line of 20, hence 40 x 60. A
        // label outside any tree reports zero rather than failing.
        Assert.Equal(new Vector2(40, 60), label.PreferredSize);
        Assert.Equal(Vector2.Zero, new TextLabel("detached").PreferredSize);
    }

    [Fact]
    public void An_inline_sprite_draws_with_its_own_texture_beside_the_text()
    {
        var gem = new Sprite("Gem", new TextureHandle(4, 32, 32), new RectF(0, 0, 32, 32));
        var label = Label("<sprite=\"Gem\" name=\"Gem\"> 12");
        label.SpriteResolver = n => n == "Gem" ? gem : null;

        var texts = Draw();

        var quad = Assert.Single(_recorder.Triangles);
        Assert.Equal(gem.Texture, quad.Texture);
        // Taking the minimum and maximum over all vertices gives the quad's bounds whatever their
        // order. The 32 x 32 sprite is scaled to the font size, 20 x 20, and the text continues
        // right after it at x 120.
        Assert.Equal(new Vector2(100, 200), quad.Vertices.Select(v => v.Position).Aggregate(Vector2.Min));
        Assert.Equal(new Vector2(120, 220), quad.Vertices.Select(v => v.Position).Aggregate(Vector2.Max));
        Assert.Equal(new Vector2(120, 200), Assert.Single(texts).At);
    }
}
