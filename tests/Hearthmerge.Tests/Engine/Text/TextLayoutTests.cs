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
}
