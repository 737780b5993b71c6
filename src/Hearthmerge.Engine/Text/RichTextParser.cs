/*
 * Turns marked-up text into a flat list of runs, each carrying its complete style, so a reader of
 * the list needs no tag state. The public Parse methods hand the text to a State, which collects
 * plain characters in a buffer and keeps the open tags on stacks. Each accepted tag first flushes
 * the buffer as a run in the old style, then changes the style. The static helpers below check the
 * arguments of a tag and return null or false for malformed ones, which leaves the tag in the
 * text.
 */
using System.Globalization;
using System.Text;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Text;

/// <summary>
/// Splits marked-up text into styled runs. Known tags: &lt;color=#rrggbb[aa]&gt; or a colour name, &lt;b&gt;,
/// &lt;size=N&gt; or &lt;size=N%&gt;, each closed by its &lt;/tag&gt;, and &lt;sprite=name&gt; or
/// &lt;sprite name="name"&gt;. Anything else, a closing tag with nothing open included, stays as literal text:
/// texts come from data, and a typo must show rather than crash.
/// </summary>
public static class RichTextParser
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = new Color(255, 0, 0),
        ["green"] = new Color(0, 255, 0),
        ["blue"] = new Color(0, 0, 255),
        ["white"] = Color.White,
        ["black"] = Color.Black,
        ["yellow"] = new Color(255, 255, 0),
        ["orange"] = new Color(255, 128, 0),
        ["purple"] = new Color(160, 32, 240),
        ["grey"] = new Color(128, 128, 128),
        ["gray"] = new Color(128, 128, 128),
    };

    /// <summary>The runs of <paramref name="text"/>; <paramref name="richText"/> false gives the whole text as one run.</summary>
    public static List<TextRun> Parse(string text, bool richText = true)
    {
        var runs = new List<TextRun>();
        Parse(text, richText, runs);
        return runs;
    }

    /// <summary>Fills <paramref name="into"/> (cleared first) with the runs of <paramref name="text"/>.</summary>
    public static void Parse(string text, bool richText, List<TextRun> into)
    {
        into.Clear();
        // Null counts as empty text and gives no runs.
        text ??= "";
        if (!richText)
        {
            if (text.Length > 0) into.Add(new TextRun(text));
            return;
        }
        new State(into).Run(text);
    }

    /// <summary>
    /// Holds the open tags and unflushed text of one parse, so a new one is made for each call.
    /// Tags still open at the end need no closing; their style just runs to the end of the text.
    /// </summary>
    private sealed class State
    {
        private readonly List<TextRun> _runs;
        private readonly StringBuilder _pending = new();
        private readonly List<Color> _colors = new();
        /// <summary>
        /// Each entry is the full size in force while its tag is open, not a change to the one
        /// below, so removing the top restores the outer size.
        /// </summary>
        private readonly List<(float? Size, float Factor)> _sizes = new();
        /// <summary>
        /// A depth rather than a flag: in nested bold tags, the inner closing tag must not end the
        /// outer bold.
        /// </summary>
        private int _bold;

        public State(List<TextRun> runs) => _runs = runs;

        public void Run(string text)
        {
            int i = 0;
            while (i < text.Length)
            {
                char c = text[i];
                if (c == '<')
                {
                    int close = text.IndexOf('>', i + 1);
                    // A rejected tag loses only its '<' to the plain text, and scanning resumes at
                    // the next character. In "a < b <b>x" the first '<' pairs with the only '>',
                    // giving " b <b", which is no tag; the real <b> is then still found.
                    if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1)))
                    {
                        i = close + 1;
                        continue;
                    }
                }
                _pending.Append(c);
                i++;
            }
            Flush();
        }

        /// <summary>
        /// Returns true only when the tag is consumed. Every false return comes before any change
        /// to the runs, the buffer or the stacks, because the caller then keeps the characters as
        /// text. Flush has to come before a style change, since buffered text takes the style
        /// current at the flush.
        /// </summary>
        private bool TryTag(ReadOnlySpan<char> tag)
        {
            if (tag.Equals("b", StringComparison.OrdinalIgnoreCase))
            {
                Flush();
                _bold++;
                return true;
            }
            if (tag.Equals("/b", StringComparison.OrdinalIgnoreCase))
            {
                if (_bold == 0) return false;
                Flush();
                _bold--;
                return true;
            }
            if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase)) return Pop(_colors);
            if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) return Pop(_sizes);

            if (StartsWithName(tag, "color", out var colorArgs))
            {
                var color = ParseColor(SingleValue(colorArgs));
                if (color == null) return false;
                Flush();
                _colors.Add(color.Value);
                return true;
            }
            if (StartsWithName(tag, "size", out var sizeArgs))
            {
                var size = ParseSize(SingleValue(sizeArgs));
                if (size == null) return false;
                Flush();
                _sizes.Add(size.Value);
                return true;
            }
            if (StartsWithName(tag, "sprite", out var spriteArgs))
            {
                var name = SpriteName(spriteArgs);
                if (string.IsNullOrEmpty(name)) return false;
                Flush();
                // A sprite takes the style in force, because layout derives its height from the
                // run's font and size.
                var (size, factor) = CurrentSize();
                _runs.Add(new TextRun("", CurrentColor(), _bold > 0, size, factor, name));
                return true;
            }
            return false;
        }

        /// <summary>
        /// Closes the newest open tag of its own kind only, so kinds may overlap: in
        /// "&lt;b&gt;&lt;color=red&gt;x&lt;/b&gt;y&lt;/color&gt;" x is bold and red, and y is red
        /// only.
        /// </summary>
        private bool Pop<T>(List<T> stack)
        {
            if (stack.Count == 0) return false;
            Flush();
            stack.RemoveAt(stack.Count - 1);
            return true;
        }

        private void Flush()
        {
            // Skipping an empty buffer keeps adjacent tags from producing empty runs.
            if (_pending.Length == 0) return;
            var (size, factor) = CurrentSize();
            _runs.Add(new TextRun(_pending.ToString(), CurrentColor(), _bold > 0, size, factor));
            _pending.Clear();
        }

        private Color? CurrentColor() => _colors.Count > 0 ? _colors[^1] : null;

        private (float? Size, float Factor) CurrentSize() => _sizes.Count > 0 ? _sizes[^1] : (null, 1f);

        private (float? Size, float Factor)? ParseSize(string? value)
        {
            if (value == null) return null;
            bool percent = value.EndsWith('%');
            var number = percent ? value[..^1] : value;
            // Written as !(v > 0) so that NaN is refused together with zero and negative sizes.
            if (!float.TryParse(number, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !(v > 0) || !float.IsFinite(v))
                return null;
            // An absolute size starts again at factor 1, dropping percentages outside it.
            if (!percent) return (v, 1f);
            // A percentage scales whatever size is in force, so it nests inside an absolute size.
            var (size, factor) = CurrentSize();
            // Inside size=20, 150% gives (20, 1.5), and 50% nested in that gives (20, 0.75). With
            // no absolute size open, Size stays null and the factor scales the label's size.
            return (size, factor * v / 100f);
        }
    }

    /// <summary>True when the tag is <paramref name="name"/> followed by its arguments ("=..." or " key=...").</summary>
    private static bool StartsWithName(ReadOnlySpan<char> tag, string name, out string args)
    {
        args = "";
        if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[name.Length..];
        // The character after the name must be '=' or a space, so "sizes=3" isn't taken for
        // "size", and a bare "color" is refused.
        if (rest.Length == 0 || (rest[0] != '=' && rest[0] != ' ')) return false;
        args = rest.ToString();
        return true;
    }

    /// <summary>The value of "=value" or "=\"value\"", nothing after it; null when malformed.</summary>
    private static string? SingleValue(string args)
    {
        if (args.Length < 2 || args[0] != '=') return null;
        var v = args[1..];
        if (v.Length >= 2 && v[0] == '"' && v[^1] == '"') v = v[1..^1];
        // A quote left after stripping the outer pair means unbalanced or extra quotes, as in
        // ="a"b".
        if (v.Length == 0 || v.Contains('"') || v.Contains(' ')) return null;
        return v;
    }

    private static Color? ParseColor(string? value)
    {
        if (value == null) return null;
        // Indexing is valid because SingleValue never returns an empty string. The lengths count
        // the '#', so three, six or eight digits go on to the hex parser.
        if (value[0] == '#') return value.Length is 7 or 9 or 4 ? Color.TryParseHex(value) : null;
        return Named.TryGetValue(value, out var named) ? named : null;
    }

    /// <summary>The name of "=name", "=\"name\"", " name=\"name\"" or both, the name attribute winning; null when malformed.</summary>
    private static string? SpriteName(string args)
    {
        string? direct = null, named = null;
        int i = 0;
        if (args.Length > 0 && args[0] == '=')
        {
            i = 1;
            direct = ReadValue(args, ref i);
            if (direct == null) return null;
        }
        // Reads key=value pairs separated by spaces. For "=icon name=coin", direct is "icon", then
        // named becomes "coin" and wins. Other keys are ignored but must be well formed, and the
        // last of several name attributes counts.
        while (i < args.Length)
        {
            if (args[i] == ' ')
            {
                i++;
                continue;
            }
            int eq = args.IndexOf('=', i);
            if (eq < 0) return null;
            var key = args.AsSpan(i, eq - i);
            i = eq + 1;
            var value = ReadValue(args, ref i);
            if (value == null || key.Contains(' ')) return null;
            if (key.Equals("name", StringComparison.OrdinalIgnoreCase)) named = value;
        }
        return named ?? direct;
    }

    /// <summary>
    /// Reads a quoted or bare value at i and moves i just past it. Only a quoted value can contain
    /// spaces. Returns null at the end of the string, for an unclosed quote, or for a quote within
    /// a bare value; a space right after '=' gives an empty value, which TryTag refuses as a sprite
    /// name.
    /// </summary>
    private static string? ReadValue(string s, ref int i)
    {
        if (i >= s.Length) return null;
        if (s[i] == '"')
        {
            int end = s.IndexOf('"', i + 1);
            if (end < 0) return null;
            var quoted = s[(i + 1)..end];
            i = end + 1;
            return quoted;
        }
        int stop = s.IndexOf(' ', i);
        if (stop < 0) stop = s.Length;
        var bare = s[i..stop];
        i = stop;
        return bare.Contains('"') ? null : bare;
    }
}
