/*
 * Checks the rich text parser by flattening the runs it returns into one string and comparing that
 * with the expected text. Every test goes through Describe, which separates runs with a bar and
 * writes out only styling that differs from the default, so a wrong split, style or nesting shows
 * up as a string difference.
 */
using System.Globalization;
using Hearthmerge.Engine.Text;

namespace Hearthmerge.Tests.Engine.Text;

public sealed class RichTextParserTests
{
    /// <summary>Runs as "text{#RRGGBBAA,b,size}" joined by "|", sizes resolved against a label size of 20.</summary>
    private static string Describe(IEnumerable<TextRun> runs) => string.Join("|", runs.Select(r =>
    {
        var attrs = new List<string>();
        if (r.Color is { } c) attrs.Add($"#{c.R:X2}{c.G:X2}{c.B:X2}{c.A:X2}");
        if (r.Bold) attrs.Add("b");
        float size = r.ResolveSize(20);
        // A size equal to the label's is left out, so a tag that sets exactly 20 would look the
        // same as no tag.
        if (size != 20) attrs.Add(size.ToString(CultureInfo.InvariantCulture));
        string body = r.IsSprite ? "@" + r.Sprite : r.Text;
        return attrs.Count == 0 ? body : body + "{" + string.Join(",", attrs) + "}";
    }));

    /// <summary>
    /// A percentage applies to the enclosing size, not the label's: 50% inside size 60 gives 30,
    /// while 150% at the top level gives 30 from 20. Closing a tag returns to the style around it,
    /// and an unclosed tag lasts to the end of the text.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain")]
    [InlineData("<color=#ff0000>red</color> rest", "red{#FF0000FF}| rest")]
    [InlineData("<color=#11223344>a</color>", "a{#11223344}")]
    [InlineData("<color=green>ok</color>", "ok{#00FF00FF}")]
    [InlineData("<COLOR=\"#f00\">a</color>", "a{#FF0000FF}")]
    [InlineData("<b>a<color=#00ff00>b</color></b>c", "a{b}|b{#00FF00FF,b}|c")]
    [InlineData("<color=red>a<color=blue>b</color>c</color>", "a{#FF0000FF}|b{#0000FFFF}|c{#FF0000FF}")]
    [InlineData("<size=60>a<size=50%>b</size>c</size>d", "a{60}|b{30}|c{60}|d")]
    [InlineData("<size=150%>a<size=10>b</size></size>", "a{30}|b{10}")]
    [InlineData("<b>never closed", "never closed{b}")]
    [InlineData("<size=40>x", "x{40}")]
    public void Tags_style_the_text_they_enclose_and_nest(string text, string expected)
    {
        Assert.Equal(expected, Describe(RichTextParser.Parse(text)));
    }

    [Theory]
    [InlineData("<foo>x</foo>")]
    [InlineData("</b>x")]
    [InlineData("a </color> b")]
    [InlineData("3 < 4 > 2")]
    [InlineData("<3")]
    [InlineData("<color=#zzzzzz>x")]
    [InlineData("<color=#12345>x")]
    [InlineData("<color=mauve>x")]
    [InlineData("<color>x")]
    [InlineData("<size=big>x")]
    [InlineData("<size=-5>x")]
    [InlineData("<bold>x")]
    [InlineData("<sprite=>")]
    [InlineData("<sprite name=\"unterminated>")]
    [InlineData("<sprite>")]
    public void Unknown_or_malformed_tags_show_as_typed(string text)
    {
        // Equality with the input also proves that the text stayed one unstyled run, since a split
        // would add a bar and a style would add braces.
        Assert.Equal(text, Describe(RichTextParser.Parse(text)));
    }

    [Theory]
    [InlineData("<sprite=coin>")]
    [InlineData("<sprite=\"coin\">")]
    [InlineData("<sprite name=\"coin\">")]
    [InlineData("<sprite=\"Gem\" name=\"coin\">")]
    [InlineData("<sprite name=coin tint=1>")]
    public void Sprite_tags_name_an_inline_sprite_in_any_of_their_spellings(string tag)
    {
        // The sprite takes the bold around it and splits the text into separate runs. Where a tag
        // has both a short value and a name attribute, the name wins, so Gem gives way to coin.
        Assert.Equal("x|@coin{b}|y{b}", Describe(RichTextParser.Parse("x<b>" + tag + "y")));
    }

    [Fact]
    public void With_rich_text_off_the_markup_is_one_literal_run()
    {
        Assert.Equal("<b>a</b>", Describe(RichTextParser.Parse("<b>a</b>", richText: false)));
        // Empty text yields no runs at all, not one empty run.
        Assert.Empty(RichTextParser.Parse(""));
    }
}
