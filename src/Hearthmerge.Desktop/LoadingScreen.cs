using System.Numerics;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Text;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Desktop;

/// <summary>
/// What the window shows while the game gets ready: the title on a warm background and a bar that fills
/// towards <see cref="Progress"/>. The bar eases rather than jumps, so fast loads still read as progress.
/// </summary>
public sealed class LoadingScreen : Node
{
    private const string LoadingText = "Loading";
    private const float LoadingSize = 56f;
    private const float DotInterval = 0.4f;
    private const float FillPerSecond = 0.7f;
    private static readonly Vector2 BarSize = new(620, 34);

    private readonly TextLabel _loading;
    private readonly Image _fill;
    private float _target;
    private float _shown;
    private float _dotClock;
    private int _dots = -1;

    public LoadingScreen(FontHandle titleFont, FontHandle textFont) : base("LoadingScreen")
    {
        Stretch();
        // Opaque over the whole canvas: the scenes beneath are not drawn while it shows, only made ready.
        CoversCanvas = true;
        Add(new Gradient(Color.FromHex("#FDEBCB"), Color.FromHex("#F1B777"))).Stretch();

        AddTitle(titleFont, "TitleShadow", Color.FromHex("#C0804A66"), new Vector2(0, 7));
        AddTitle(titleFont, "Title", Color.FromHex("#6B3A1F"), Vector2.Zero);

        _loading = Add(new TextLabel(LoadingText, "LoadingText")
        {
            Font = textFont,
            FontSize = LoadingSize,
            Color = Color.FromHex("#8A5531"),
            VerticalAlignment = VerticalTextAlignment.Middle,
            RichText = false,
        });
        _loading.AnchorAt(0.5f, 0.55f);
        _loading.Size = new Vector2(BarSize.X, 80);

        var track = Add(new Image("BarTrack") { Color = Color.FromHex("#E6B57C") });
        track.AnchorAt(0.5f, 0.6f);
        track.Size = BarSize;

        _fill = track.Add(new Image("BarFill") { Color = Color.FromHex("#D9652E") });
        _fill.AnchorMin = Vector2.Zero;
        _fill.AnchorMax = new Vector2(0, 1);
        _fill.Pivot = Vector2.Zero;
        _fill.Size = Vector2.Zero;
    }

    /// <summary>How far loading has got, 0 to 1; the bar catches up over the next frames.</summary>
    public float Progress
    {
        get => _target;
        set => _target = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>The fraction the bar shows right now.</summary>
    public float ShownProgress => _shown;

    /// <summary>True once the bar has reached a finished load.</summary>
    public bool IsComplete => _target >= 1f && _shown >= 1f;

    protected override void OnStart()
    {
        // The dots grow to the right of a fixed start, so the word does not shuffle as they change.
        var renderer = Tree?.Host.Backend.Renderer;
        if (renderer == null) return;
        float width = renderer.MeasureText(_loading.Font, LoadingText + "...", LoadingSize).X;
        _loading.Size = _loading.Size with { X = width };
    }

    protected override void OnUpdate(float deltaTime)
    {
        _shown = _shown < _target ? MathF.Min(_target, _shown + FillPerSecond * deltaTime) : _target;
        _fill.Size = new Vector2(BarSize.X * _shown, 0);

        _dotClock += deltaTime;
        int dots = (int)(_dotClock / DotInterval) % 4;
        if (dots != _dots)
        {
            _dots = dots;
            _loading.Text = LoadingText + new string('.', dots);
        }
    }

    private void AddTitle(FontHandle font, string name, Color color, Vector2 offset)
    {
        var title = Add(new TextLabel("Hearthmerge", name)
        {
            Font = font,
            FontSize = 138f,
            Color = color,
            HorizontalAlignment = HorizontalTextAlignment.Center,
            VerticalAlignment = VerticalTextAlignment.Middle,
            RichText = false,
        });
        title.AnchorAt(0.5f, 0.44f);
        title.Position = offset;
        title.Size = new Vector2(1000, 200);
    }

    /// <summary>A vertical wash from one colour to another; the widgets only fill flat.</summary>
    private sealed class Gradient : Node
    {
        private readonly Color _top;
        private readonly Color _bottom;
        private readonly Vertex[] _vertices = new Vertex[6];

        public Gradient(Color top, Color bottom) : base("Background")
        {
            _top = top;
            _bottom = bottom;
        }

        protected override void OnDraw(in DrawContext ctx)
        {
            var size = Rect.Size;
            var top = _top.MultiplyAlpha(ctx.Alpha);
            var bottom = _bottom.MultiplyAlpha(ctx.Alpha);
            var tl = new Vertex(ctx.ToCanvas(Vector2.Zero), Vector2.Zero, top);
            var tr = new Vertex(ctx.ToCanvas(new Vector2(size.X, 0)), Vector2.UnitX, top);
            var br = new Vertex(ctx.ToCanvas(size), Vector2.One, bottom);
            var bl = new Vertex(ctx.ToCanvas(new Vector2(0, size.Y)), Vector2.UnitY, bottom);
            _vertices[0] = tl; _vertices[1] = tr; _vertices[2] = br;
            _vertices[3] = tl; _vertices[4] = br; _vertices[5] = bl;
            ctx.Renderer.DrawTriangles(TextureHandle.White, _vertices);
        }
    }
}
