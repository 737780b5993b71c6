using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Text;

namespace Hearthmerge.Engine.Widgets;

/// <summary>
/// Text in the node's rectangle: aligned, optionally wrapped or shrunk to fit, with a small rich-text markup.
/// The markup is parsed when the text changes and the lines are laid out again only when something that moves
/// them changes, so labels that are set every frame to the same value cost nothing.
/// </summary>
public sealed class TextLabel : Node, ILayoutElement
{
    private static readonly Vector2[] OutlineDirections =
    {
        new(-1, -1), new(0, -1), new(1, -1), new(-1, 0), new(1, 0), new(-1, 1), new(0, 1), new(1, 1),
    };

    private readonly List<TextRun> _runs = new();
    private readonly TextLayout _layout = new();
    private readonly TextLayout _measure = new();
    private readonly SpriteMesh _mesh = new();
    private string _text = "";
    private bool _richText = true;
    private bool _runsDirty;
    private int _version;
    private LayoutKey _layoutKey;
    private LayoutKey _unwrappedKey;
    private LayoutKey _wrappedKey;
    private Vector2 _unwrapped;
    private float _wrappedHeight;
    private float _fittedSize;

    private FontHandle _font = FontHandle.Default;
    private FontHandle? _boldFont;
    private float _fontSize = 36f;
    private bool _wordWrap;
    private bool _autoSize;
    private float _autoSizeMin = 10f;
    private float _autoSizeMax = 72f;
    private float _lineSpacing = 1f;
    private Func<string, Sprite?>? _spriteResolver;

    public TextLabel(string text = "", string name = "") : base(name)
    {
        Text = text;
    }

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (value == _text) return;
            _text = value;
            _runsDirty = true;
            _version++;
        }
    }

    /// <summary>When false the markup shows as typed.</summary>
    public bool RichText
    {
        get => _richText;
        set => Set(ref _richText, value, reparse: true);
    }

    public FontHandle Font
    {
        get => _font;
        set => Set(ref _font, value);
    }

    /// <summary>The face for bold runs; without one, bold is drawn twice a pixel apart.</summary>
    public FontHandle? BoldFont
    {
        get => _boldFont;
        set => Set(ref _boldFont, value);
    }

    /// <summary>Size in canvas units of text without a size tag.</summary>
    public float FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, MathF.Max(0f, value));
    }

    public Color Color { get; set; } = Color.White;

    public HorizontalTextAlignment HorizontalAlignment { get; set; } = HorizontalTextAlignment.Left;
    public VerticalTextAlignment VerticalAlignment { get; set; } = VerticalTextAlignment.Top;

    /// <summary>Breaks lines at the rectangle's width; otherwise lines only break at newlines and may overflow.</summary>
    public bool WordWrap
    {
        get => _wordWrap;
        set => Set(ref _wordWrap, value);
    }

    /// <summary>
    /// Best fit: the largest whole size between <see cref="AutoSizeMin"/> and <see cref="AutoSizeMax"/> at which the
    /// text fits the rectangle (the minimum when none does). Tagged sizes scale along, relative to <see cref="FontSize"/>.
    /// </summary>
    public bool AutoSize
    {
        get => _autoSize;
        set => Set(ref _autoSize, value);
    }

    public float AutoSizeMin
    {
        get => _autoSizeMin;
        set => Set(ref _autoSizeMin, MathF.Max(1f, value));
    }

    public float AutoSizeMax
    {
        get => _autoSizeMax;
        set => Set(ref _autoSizeMax, MathF.Max(1f, value));
    }

    /// <summary>Line advance as a multiple of the line's height.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>Finds the sprites of sprite tags; a name it does not know (or no resolver) leaves the tag out.</summary>
    public Func<string, Sprite?>? SpriteResolver
    {
        get => _spriteResolver;
        set
        {
            if (_spriteResolver == value) return;
            _spriteResolver = value;
            _version++;
        }
    }

    /// <summary>Copies drawn around the text in <see cref="OutlineColor"/>, this far out; 0 draws none.</summary>
    public float OutlineWidth { get; set; }
    public Color OutlineColor { get; set; } = Color.Black;

    /// <summary>The size used at the last layout: <see cref="FontSize"/>, or the best fit under <see cref="AutoSize"/>.</summary>
    public float EffectiveFontSize => _autoSize ? _fittedSize : _fontSize;

    /// <summary>The lines as last laid out for drawing.</summary>
    public TextLayout CurrentLayout => _layout;

    /// <summary>
    /// Width of the longest line unwrapped at <see cref="FontSize"/>, and the height at the current width when
    /// wrapping (unwrapped otherwise). Zero while the label is outside a tree, having no renderer to measure with.
    /// </summary>
    public Vector2 PreferredSize
    {
        get
        {
            var renderer = Tree?.Host.Backend.Renderer;
            if (renderer == null) return Vector2.Zero;
            ParseIfDirty();
            var fallback = Fallback;
            var style = new TextLayoutStyle(_font, _boldFont, _fontSize, 1f, _lineSpacing, fallback);
            var unwrapped = new LayoutKey(_version, 0, 0, renderer, fallback);
            if (_unwrappedKey != unwrapped)
            {
                _measure.Build(_runs, renderer, style, wrap: false, 0, _spriteResolver);
                _unwrapped = new Vector2(_measure.Width, _measure.Height);
                _unwrappedKey = unwrapped;
            }
            if (!_wordWrap || Rect.Width <= 0 || _unwrapped.X <= Rect.Width) return _unwrapped;

            var wrapped = new LayoutKey(_version, Rect.Width, 0, renderer, fallback);
            if (_wrappedKey != wrapped)
            {
                _measure.Build(_runs, renderer, style, wrap: true, Rect.Width, _spriteResolver);
                _wrappedHeight = _measure.Height;
                _wrappedKey = wrapped;
            }
            return new Vector2(_unwrapped.X, _wrappedHeight);
        }
    }

    /// <summary>Lays the text out now for the current rectangle, as drawing would.</summary>
    public TextLayout UpdateLayout(IRenderer renderer)
    {
        ParseIfDirty();
        var size = Rect.Size;
        var key = new LayoutKey(_version, _wordWrap || _autoSize ? size.X : 0, _autoSize ? size.Y : 0, renderer, Fallback);
        if (_layoutKey == key) return _layout;
        _layoutKey = key;
        if (!_autoSize)
        {
            _layout.Build(_runs, renderer, Style(_fontSize), _wordWrap, size.X, _spriteResolver);
            return _layout;
        }

        int lo = (int)MathF.Ceiling(_autoSizeMin);
        int hi = Math.Max(lo, (int)MathF.Floor(_autoSizeMax));
        int best = lo;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            if (Fits(mid, size, renderer))
            {
                best = mid;
                lo = mid + 1;
            }
            else hi = mid - 1;
        }
        _fittedSize = best;
        _layout.Build(_runs, renderer, Style(best), _wordWrap, size.X, _spriteResolver);
        return _layout;
    }

    /// <summary>Text may run past the label's rectangle; the laid-out lines, outline and glyph overhang count.</summary>
    protected override RectF LocalDrawBounds(IRenderer renderer)
    {
        var rect = new RectF(0, 0, Rect.Width, Rect.Height);
        if (_text.Length == 0) return rect;
        var layout = UpdateLayout(renderer);
        float width = MathF.Max(rect.Width, layout.Width);
        float height = MathF.Max(rect.Height, layout.Height);
        float margin = OutlineWidth + _fontSize;
        // Wider text centres or right-aligns past the left edge as far as it passes the right.
        return new RectF(-(width - rect.Width) - margin, -(height - rect.Height) - margin,
            width * 2 - rect.Width + margin * 2, height * 2 - rect.Height + margin * 2);
    }

    protected override void OnDraw(in DrawContext ctx)
    {
        if (_text.Length == 0) return;
        var layout = UpdateLayout(ctx.Renderer);
        if (layout.Lines.Count == 0) return;

        var size = Rect.Size;
        float alpha = ctx.Alpha;
        float labelAlpha = Color.A / 255f;
        float top = VerticalAlignment switch
        {
            VerticalTextAlignment.Middle => (size.Y - layout.Height) * 0.5f,
            VerticalTextAlignment.Bottom => size.Y - layout.Height,
            _ => 0f,
        };
        float hAlign = HorizontalAlignment switch
        {
            HorizontalTextAlignment.Center => 0.5f,
            HorizontalTextAlignment.Right => 1f,
            _ => 0f,
        };
        var world = ctx.World;
        var outline = OutlineWidth > 0 ? OutlineColor.MultiplyAlpha(alpha * labelAlpha) : Color.Transparent;

        var lines = layout.Lines;
        for (int li = 0; li < lines.Count; li++)
        {
            var line = lines[li];
            float left = (size.X - line.Width) * hAlign;
            for (int i = line.FirstPiece; i < line.FirstPiece + line.PieceCount; i++)
            {
                var piece = layout.Pieces[i];
                var at = new Vector2(left + piece.X, top + piece.Y);
                if (piece.Sprite != null)
                {
                    DrawSprite(ctx.Renderer, piece, at, world, alpha * labelAlpha);
                    continue;
                }
                var color = piece.Color is { } own ? own.MultiplyAlpha(alpha * labelAlpha) : Color.MultiplyAlpha(alpha);
                if (color.A == 0) continue;
                if (outline.A > 0)
                    foreach (var d in OutlineDirections)
                        DrawPiece(ctx.Renderer, piece, at + d * OutlineWidth, world, outline);
                DrawPiece(ctx.Renderer, piece, at, world, color);
            }
        }
    }

    private static void DrawPiece(IRenderer renderer, in TextPiece piece, Vector2 at, in Matrix3x2 world, Color color)
    {
        var transform = Matrix3x2.CreateTranslation(at) * world;
        renderer.DrawText(piece.Font, piece.Text, piece.Size, color, transform);
        if (piece.FakeBold)
            renderer.DrawText(piece.Font, piece.Text, piece.Size, color, Matrix3x2.CreateTranslation(at + Vector2.UnitX) * world);
    }

    private void DrawSprite(IRenderer renderer, in TextPiece piece, Vector2 at, in Matrix3x2 world, float alpha)
    {
        var sprite = piece.Sprite!;
        var color = sprite.Color.MultiplyAlpha(alpha);
        if (color.A == 0) return;
        _mesh.Clear();
        _mesh.AddQuad(new RectF(at.X, at.Y, piece.Width, piece.Height), sprite.Uv, world, color);
        if (_mesh.Count > 0) renderer.DrawTriangles(sprite.Texture, _mesh.Vertices);
    }

    private bool Fits(int size, Vector2 box, IRenderer renderer)
    {
        _measure.Build(_runs, renderer, Style(size), _wordWrap, box.X, _spriteResolver);
        return _measure.Width <= box.X + 0.01f && _measure.Height <= box.Y + 0.01f;
    }

    private TextLayoutStyle Style(float size)
    {
        // Without a base size, tagged sizes have nothing to scale from and stay as written.
        float baseSize = _fontSize > 0 ? _fontSize : size;
        float scale = baseSize > 0 ? size / baseSize : 1f;
        return new TextLayoutStyle(_font, _boldFont, baseSize, scale, _lineSpacing, Fallback);
    }

    private void ParseIfDirty()
    {
        if (!_runsDirty) return;
        RichTextParser.Parse(_text, _richText, _runs);
        _runsDirty = false;
    }

    private void Set<T>(ref T field, T value, bool reparse = false)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        _version++;
        if (reparse) _runsDirty = true;
    }

    /// <summary>The host's fallback font, for the characters this label's fonts lack.</summary>
    private FontHandle? Fallback => Tree?.Host.FallbackFont;

    private readonly record struct LayoutKey(int Version, float Width, float Height, IRenderer? Renderer, FontHandle? Fallback);
}
