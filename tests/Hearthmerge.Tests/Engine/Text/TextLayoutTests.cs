using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Text;

namespace Hearthmerge.Tests.Engine.Text;

/// <summary>The headless renderer measures every character at half the size: 10 units at size 20.</summary>
public sealed class TextLayoutTests
{
    private static readonly TextLayoutStyle Size20 = new(FontHandle.Default, null, 20f);

    private static TextLayout Build(string text, float maxWidth = 0, TextLayoutStyle? style = null, Func<string, Sprite?>? sprites = null)
    {
        var layout = new TextLayout();
        layout.Build(RichTextParser.Parse(text), new HeadlessRenderer(), style ?? Size20, wrap: maxWidth > 0, maxWidth, sprites);
        return layout;
    }

    private static string[] LineTexts(TextLayout layout) => layout.Lines
        .Select(l => string.Concat(Enumerable.Range(l.FirstPiece, l.PieceCount).Select(i => layout.Pieces[i].Text.ToString())))
        .ToArray();

    [Theory]
    [InlineData("the quick brown fox", 100f, new[] { "the quick", "brown fox" })]
    [InlineData("the quick brown fox", 85f, new[] { "the", "quick", "brown", "fox" })]
    [InlineData("the quick brown fox", 0f, new[] { "the quick brown fox" })]
    // Spaces where a line breaks are dropped, so they neither start the next line nor widen this one.
    [InlineData("ab    cd", 30f, new[] { "ab", "cd" })]
    // A word wider than a line is cut into line-sized pieces.
    [InlineData("abcdefghijkl", 50f, new[] { "abcde", "fghij", "kl" })]
    [InlineData("hi abcdefghijkl", 50f, new[] { "hi", "abcde", "fghij", "kl" })]
    [InlineData("a\n\nb", 0f, new[] { "a", "", "b" })]
    [InlineData("one two\nthree", 70f, new[] { "one two", "three" })]
    [InlineData("end\n", 0f, new[] { "end", "" })]
    // A style change inside a word is no place to break it.
    [InlineData("<b>ab</b>cd ef", 40f, new[] { "abcd", "ef" })]
    public void Lines_break_between_words_at_the_width_and_at_newlines(string text, float width, string[] lines)
    {
        var layout = Build(text, width);

        Assert.Equal(lines, LineTexts(layout));
        Assert.All(layout.Lines.Where(l => l.PieceCount > 0), l => Assert.True(width == 0 || l.Width <= width, $"{l.Width} > {width}"));
    }

    [Fact]
    public void Line_widths_and_heights_add_up_with_line_spacing()
    {
        var layout = Build("the quick brown fox", 100f, Size20 with { LineSpacing = 1.5f });

        Assert.Equal(new[] { 90f, 90f }, layout.Lines.Select(l => l.Width));
        Assert.Equal(30f, layout.Lines[1].Y);
        Assert.Equal(90f, layout.Width);
        Assert.Equal(50f, layout.Height);
        Assert.Equal(0f, Build("").Height);
    }

    [Fact]
    public void Runs_of_one_line_are_placed_side_by_side_and_share_their_bottom_edge()
    {
        var layout = Build("ab<size=40>C</size>d");

        Assert.Equal(new[] { 0f, 20f, 40f }, layout.Pieces.Select(p => p.X));
        Assert.Equal(new[] { 20f, 0f, 20f }, layout.Pieces.Select(p => p.Y));
        Assert.Equal(40f, layout.Height);
        Assert.Equal(new[] { 20f, 40f, 20f }, layout.Pieces.Select(p => p.Size));
    }

    [Fact]
    public void Scale_grows_tagged_sizes_along_with_the_label_size()
    {
        var layout = Build("a<size=40>b", style: Size20 with { Scale = 0.5f });
        Assert.Equal(new[] { 10f, 20f }, layout.Pieces.Select(p => p.Size));
    }

    [Fact]
    public void Bold_uses_the_bold_font_or_is_faked_without_one()
    {
        var bold = new FontHandle(9);
        Assert.Equal(new[] { (FontHandle.Default, false), (bold, false) },
            Build("a<b>b", style: Size20 with { BoldFont = bold }).Pieces.Select(p => (p.Font, p.FakeBold)));
        Assert.Equal(new[] { false, true }, Build("a<b>b").Pieces.Select(p => p.FakeBold));
    }

    [Fact]
    public void An_inline_sprite_is_as_tall_as_its_line_keeps_its_shape_and_an_unknown_one_is_left_out()
    {
        var coin = new Sprite("coin", new TextureHandle(3, 64, 32), new RectF(0, 0, 64, 32));
        var layout = Build("x<sprite=coin> 5<sprite=nope>0", sprites: n => n == "coin" ? coin : null);

        Assert.Equal(new[] { "x", "", " 5", "0" }, layout.Pieces.Select(p => p.Text.ToString()));
        var icon = layout.Pieces[1];
        Assert.Same(coin, icon.Sprite);
        Assert.Equal(new Vector2(10, 0), new Vector2(icon.X, icon.Y));
        Assert.Equal(new Vector2(40, 20), new Vector2(icon.Width, icon.Height));
        Assert.Equal(80f, layout.Width);
    }

    private static readonly FontHandle Text = new(1);
    private static readonly FontHandle Symbols = new(2);

    /// <summary>The text font has no symbols; the fallback has these symbols and nothing else but ASCII.</summary>
    private static HeadlessRenderer Fonts() => new()
    {
        Covers = (font, cp) => font == Text ? cp < 128 : cp < 128 || "\u2261\u2605\u2665\u2713\u2190".Contains((char)cp),
    };

    private static string Describe(TextLayout layout) =>
        string.Join("|", layout.Pieces.Select(p => (p.Font == Symbols ? "F:" : "") + (p.FakeBold ? "b:" : "") + p.Text.ToString()));

    [Theory]
    [InlineData("\u2261", "F:\u2261")]
    [InlineData("3 \u2605 stars", "3 |F:\u2605| stars")]
    [InlineData("\u2190Back \u2713", "F:\u2190|Back |F:\u2713")]
    [InlineData("I \u2665\u2665 it", "I |F:\u2665\u2665| it")]
    // Neither font has it: it stays with the text font, which draws its own stand-in.
    [InlineData("a\u263Ab", "a\u263Ab")]
    // A bold run without a bold face fakes bold for its fallback characters too.
    [InlineData("<b>x\u2605</b>", "b:x|F:b:\u2605")]
    public void Characters_the_font_lacks_are_set_in_the_fallback_each_stretch_its_own_piece(string text, string pieces)
    {
        var layout = new TextLayout();
        layout.Build(RichTextParser.Parse(text), Fonts(), new TextLayoutStyle(Text, null, 20f, Fallback: Symbols), wrap: false, 0);
        Assert.Equal(pieces, Describe(layout));
        // Widths come from the font each piece is drawn in, and add up to the line.
        Assert.Equal(layout.Pieces.Sum(p => p.Width), layout.Lines[0].Width, 3);
    }

    [Fact]
    public void Without_a_fallback_or_when_wrapping_cuts_a_word_each_piece_keeps_the_right_font()
    {
        var layout = new TextLayout();
        layout.Build(RichTextParser.Parse("3 \u2605"), Fonts(), new TextLayoutStyle(Text, null, 20f), wrap: false, 0);
        Assert.Equal("3 \u2605", Describe(layout));

        // "ab★cd★ef" is 80 wide at size 20; a 30-wide line cuts it into three, each symbol still in the fallback.
        layout.Build(RichTextParser.Parse("ab\u2605cd\u2605ef"), Fonts(), new TextLayoutStyle(Text, null, 20f, Fallback: Symbols), wrap: true, 30f);
        Assert.Equal(new[] { "ab\u2605", "cd\u2605", "ef" }, LineTexts(layout));
        Assert.Equal(2, layout.Pieces.Count(p => p.Font == Symbols && p.Text.ToString() == "\u2605"));
    }
}
