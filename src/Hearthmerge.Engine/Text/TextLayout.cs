/*
 * Turns styled runs into positioned pieces grouped in lines. Build scans each run into word and
 * space segments, held back until PlaceWord knows whether the word fits on the open line. Emit
 * then adds pieces at the running x position, and EndLine sets their y once the line's height is
 * known. All these methods share the open line's state in the fields, which Build resets, so an
 * instance handles one layout at a time.
 */
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends;

namespace Hearthmerge.Engine.Text;

/// <summary>
/// Breaks runs into lines: at newlines, and when wrapping, between words, splitting a word that is wider than
/// a whole line. Spaces where a line breaks are dropped. Mixed sizes on a line share their bottom edge.
/// Every width comes from the renderer's measure; the instance keeps its lists to rebuild without allocating.
/// Characters the run's font lacks are set in the style's fallback font, each stretch of them a piece of its own.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// Keeps rounding in summed widths from forcing a break: at a maximum of 100, a width of
    /// 100.005 still fits.
    /// </summary>
    private const float Tolerance = 0.01f;

    private readonly List<TextPiece> _pieces = new();
    private readonly List<TextLine> _lines = new();
    /// <summary>
    /// Segments of the word being read. It may span several runs, so a style change inside a word
    /// doesn't allow a line break there.
    /// </summary>
    private readonly List<Segment> _word = new();
    /// <summary>
    /// Spaces read since the last placed word, kept apart because they are drawn only if the next
    /// word stays on the line.
    /// </summary>
    private readonly List<Segment> _spaces = new();

    private IRenderer _renderer = null!;
    private IReadOnlyList<TextRun> _runs = Array.Empty<TextRun>();
    private TextLayoutStyle _style;
    private float _maxWidth;
    private bool _wrap;
    private float _x;
    private float _y;
    /// <summary>
    /// Index of the open line's first piece; pieces from here on have no final Y yet.
    /// </summary>
    private int _lineStart;
    private float _widest;

    /// <summary>
    /// A live view of the list that the next Build clears and refills.
    /// </summary>
    public IReadOnlyList<TextPiece> Pieces => _pieces;
    public IReadOnlyList<TextLine> Lines => _lines;

    /// <summary>Width of the widest line and height from the first line's top to the last line's bottom.</summary>
    public float Width { get; private set; }
    public float Height { get; private set; }

    /// <param name="maxWidth">The width to wrap at; ignored when <paramref name="wrap"/> is false.</param>
    /// <param name="spriteResolver">Finds inline sprites by name; a sprite it cannot find is left out.</param>
    public void Build(IReadOnlyList<TextRun> runs, IRenderer renderer, in TextLayoutStyle style, bool wrap, float maxWidth,
        Func<string, Sprite?>? spriteResolver = null)
    {
        _pieces.Clear();
        _lines.Clear();
        _word.Clear();
        _spaces.Clear();
        _renderer = renderer;
        _runs = runs;
        _style = style;
        _wrap = wrap && maxWidth > 0;
        _maxWidth = maxWidth;
        _x = 0;
        _y = 0;
        _lineStart = 0;
        _widest = 0;

        // Tells no text from blank text: no characters give no lines, while a lone space or an
        // unresolved sprite still gives one line.
        bool any = false;
        for (int r = 0; r < runs.Count; r++)
        {
            var run = runs[r];
            if (run.IsSprite)
            {
                any = true;
                var sprite = spriteResolver?.Invoke(run.Sprite!);
                if (sprite == null || sprite.Size.Y <= 0) continue;
                var (font, _) = FontOf(run);
                float height = _renderer.MeasureText(font, "M", SizeOf(run)).Y;
                // A sprite is as tall as an "M" in its run's style and keeps its proportions: 32
                // by 16 at height 20 becomes 40 wide. It joins the current word, so no line breaks
                // between it and touching letters.
                _word.Add(new Segment(r, 0, 0, height * sprite.Size.X / sprite.Size.Y, height, sprite, font, false));
                continue;
            }

            var text = run.Text;
            if (text.Length > 0) any = true;
            int start = 0;
            bool inSpace = false;
            // Runs one step past the end to close the last segment. In "ab cd", i = 2 adds "ab"
            // and places it, i = 3 adds the space, and i = 5 adds "cd", which stays pending
            // because the next run may continue the word.
            for (int i = 0; i <= text.Length; i++)
            {
                char c = i < text.Length ? text[i] : '\0';
                bool end = i == text.Length;
                bool newline = c == '\n';
                bool space = c is ' ' or '\t' or '\r';
                bool boundary = end || newline || space != inSpace;
                if (!boundary) continue;
                if (i > start) AddSegment(r, start, i - start, inSpace);
                if (end) break;
                if (newline)
                {
                    // The word must be placed before the line closes. Spaces before the newline
                    // are then dropped and don't count in the line's width.
                    PlaceWord();
                    _spaces.Clear();
                    EndLine();
                    start = i + 1;
                    inSpace = false;
                    continue;
                }
                if (space && !inSpace) PlaceWord();
                start = i;
                inSpace = space;
            }
        }
        PlaceWord();
        _spaces.Clear();
        if (any) EndLine();

        Width = _widest;
        Height = _lines.Count == 0 ? 0 : _lines[^1].Y + _lines[^1].Height;
    }

    private void AddSegment(int run, int start, int length, bool space)
    {
        var r = _runs[run];
        var (font, fakeBold) = FontOf(r);
        var list = space ? _spaces : _word;
        if (_style.Fallback is not { } fallback || fallback == font)
        {
            list.Add(Measure(run, start, length, font, fakeBold));
            return;
        }
        // One piece per stretch of characters that share a font, so each draws in a single call.
        var text = r.Text;
        int end = start + length;
        int from = start;
        bool fromFallback = false;
        for (int i = start; i < end;)
        {
            int cp = char.IsHighSurrogate(text[i]) && i + 1 < end && char.IsLowSurrogate(text[i + 1])
                ? char.ConvertToUtf32(text[i], text[i + 1]) : text[i];
            int width = cp > 0xFFFF ? 2 : 1;
            // The fallback is used only for a character it has and the run's font lacks; one
            // missing from both stays in the run's font.
            bool useFallback = !_renderer.HasGlyph(font, cp) && _renderer.HasGlyph(fallback, cp);
            if (i > from && useFallback != fromFallback)
            {
                // Bold is faked in the fallback whenever the run is bold, even if the style has a
                // bold face, because that face isn't the font drawing here.
                list.Add(fromFallback ? Measure(run, from, i - from, fallback, r.Bold) : Measure(run, from, i - from, font, fakeBold));
                from = i;
            }
            fromFallback = useFallback;
            i += width;
        }
        list.Add(fromFallback ? Measure(run, from, end - from, fallback, r.Bold) : Measure(run, from, end - from, font, fakeBold));
    }

    private Segment Measure(int run, int start, int length, FontHandle font, bool fakeBold)
    {
        var r = _runs[run];
        var size = _renderer.MeasureText(font, r.Text.AsSpan(start, length), SizeOf(r));
        return new Segment(run, start, length, size.X, size.Y, null, font, fakeBold);
    }

    private void PlaceWord()
    {
        if (_word.Count == 0) return;
        float wordWidth = 0, spaceWidth = 0;
        foreach (var s in _word) wordWidth += s.Width;
        foreach (var s in _spaces) spaceWidth += s.Width;

        // With a maximum of 100, x at 60, a space of 5 and a word of 40, the sum of 105 breaks the
        // line and drops the space; a word of 35 just fits. The _x > 0 test prevents an empty line
        // before the first word, and lets indentation after a newline stay.
        if (_wrap && _x > 0 && _x + spaceWidth + wordWidth > _maxWidth + Tolerance)
            EndLine();
        else
            foreach (var s in _spaces) Emit(s);
        _spaces.Clear();

        if (_wrap && wordWidth > _maxWidth + Tolerance)
            foreach (var s in _word) EmitBreaking(s);
        else
            foreach (var s in _word) Emit(s);
        _word.Clear();
    }

    /// <summary>Places a part of a word too wide for any line, filling each line with as many characters as fit.</summary>
    private void EmitBreaking(Segment s)
    {
        // A sprite or single character can't be split, so it moves to a new line, and overflows if
        // it is too wide even there.
        if (s.Sprite != null || s.Length <= 1)
        {
            if (_x > 0 && _x + s.Width > _maxWidth + Tolerance) EndLine();
            Emit(s);
            return;
        }
        var run = _runs[s.Run];
        var font = s.Font;
        float size = SizeOf(run);
        int start = s.Start, left = s.Length;
        while (left > 0)
        {
            // Binary search for the most characters that fit, relying on width growing with
            // length. lo always fits and mid rounds up, so the range shrinks every time: with 5
            // left and 3 fitting, mid is 3, then 4, ending at lo = 3.
            int lo = 0, hi = left;
            while (lo < hi)
            {
                int mid = (lo + hi + 1) / 2;
                float w = _renderer.MeasureText(font, run.Text.AsSpan(start, mid), size).X;
                if (_x + w <= _maxWidth + Tolerance) lo = mid;
                else hi = mid - 1;
            }
            // Nothing fits: try again on a fresh line, or on an empty one take a single character
            // anyway, so the loop always advances.
            if (lo == 0)
            {
                if (_x > 0)
                {
                    EndLine();
                    continue;
                }
                lo = 1;
            }
            var measured = _renderer.MeasureText(font, run.Text.AsSpan(start, lo), size);
            Emit(new Segment(s.Run, start, lo, measured.X, measured.Y, null, s.Font, s.FakeBold));
            start += lo;
            left -= lo;
            // The last part leaves its line open for whatever follows the word.
            if (left > 0) EndLine();
        }
    }

    private void Emit(Segment s)
    {
        var run = _runs[s.Run];
        // The count test stops a piece from joining one on the line above, which a split word
        // would otherwise do.
        if (s.Sprite == null && _pieces.Count > _lineStart)
        {
            var last = _pieces[^1];
            // Neighbouring slices of one run join, so a plain line is one draw call.
            if (last.Sprite == null && ReferenceEquals(last.Source, run.Text) && last.Start + last.Length == s.Start && last.Font == s.Font)
            {
                _pieces[^1] = last with { Length = last.Length + s.Length, Width = last.Width + s.Width, Height = MathF.Max(last.Height, s.Height) };
                _x += s.Width;
                return;
            }
        }
        // Y is 0 for now; EndLine fills it in.
        _pieces.Add(new TextPiece(run.Text, s.Start, s.Length, _x, 0, s.Width, s.Height, SizeOf(run), s.Font, s.FakeBold, run.Color, s.Sprite));
        _x += s.Width;
    }

    private void EndLine()
    {
        float height = 0;
        for (int i = _lineStart; i < _pieces.Count; i++) height = MathF.Max(height, _pieces[i].Height);
        // A line without pieces, as between two newlines, takes the height of the base font.
        if (height <= 0) height = _renderer.MeasureText(_style.Font, "M", _style.FontSize * _style.Scale).Y;
        for (int i = _lineStart; i < _pieces.Count; i++)
        {
            var p = _pieces[i];
            // Aligns bottoms: on a line at 0 with pieces 10 and 20 tall, they get Y 10 and 0.
            _pieces[i] = p with { Y = _y + height - p.Height };
        }
        _lines.Add(new TextLine(_lineStart, _pieces.Count - _lineStart, _y, _x, height));
        _widest = MathF.Max(_widest, _x);
        // Spacing affects only where the next line starts, so it adds nothing below the last line.
        _y += height * _style.LineSpacing;
        _lineStart = _pieces.Count;
        _x = 0;
    }

    private float SizeOf(in TextRun run) => run.ResolveSize(_style.FontSize) * _style.Scale;

    private (FontHandle Font, bool FakeBold) FontOf(in TextRun run)
    {
        if (!run.Bold) return (_style.Font, false);
        return _style.BoldFont is { } bold ? (bold, false) : (_style.Font, true);
    }

    /// <summary>
    /// A measured but unplaced slice of a run. Start and Length index the run's text; both are 0
    /// for a sprite.
    /// </summary>
    private readonly record struct Segment(int Run, int Start, int Length, float Width, float Height, Sprite? Sprite, FontHandle Font, bool FakeBold);
}
