using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Engine.Widgets;

/// <summary>
/// Draws a sprite over the node's rectangle, tinted, whole, nine-sliced or partly filled. Without a sprite it
/// draws a flat rectangle in <see cref="Color"/>, which makes it the backdrop and progress bar of the UI too.
/// </summary>
public sealed class Image : Node
{
    private readonly SpriteMesh _mesh = new();
    private float _fillAmount = 1f;

    public Image(string name = "") : base(name)
    {
        RaycastTarget = true;
    }

    public Image(Sprite? sprite, string name = "") : this(name)
    {
        Sprite = sprite;
    }

    public Sprite? Sprite { get; set; }

    /// <summary>Multiplied with the sprite's colours; its alpha also with the inherited alpha.</summary>
    public Color Color { get; set; } = Color.White;

    public ImageType Type { get; set; } = ImageType.Simple;

    public FillMethod FillMethod { get; set; } = FillMethod.Horizontal;

    public FillOrigin FillOrigin { get; set; } = FillOrigin.Left;

    /// <summary>Share of the sprite shown by a filled image, 0..1.</summary>
    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Direction of a radial fill.</summary>
    public bool FillClockwise { get; set; } = true;

    /// <summary>Keeps the sprite's shape inside the rectangle, centred, for simple and filled images.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Source pixels per canvas unit for the borders of a sliced image: 2 draws the corners at half size.</summary>
    public float PixelsPerUnitMultiplier { get; set; } = 1f;

    /// <summary>Resizes the node so that its rectangle is the sprite's native size.</summary>
    public void SetNativeSize()
    {
        if (Sprite == null) return;
        var parentSize = Parent?.Rect.Size ?? Vector2.Zero;
        Size = Sprite.Size - (AnchorMax - AnchorMin) * parentSize;
    }

    protected override void OnDraw(in DrawContext ctx)
    {
        var size = Rect.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        var sprite = Sprite;
        var color = (sprite == null ? Color : Color.Multiply(sprite.Color)).MultiplyAlpha(ctx.Alpha);
        if (color.A == 0) return;

        var texture = sprite?.Texture ?? TextureHandle.White;
        var uv = sprite?.Uv ?? new RectF(0, 0, 1, 1);
        var rect = new RectF(0, 0, size.X, size.Y);
        var world = ctx.World;
        _mesh.Clear();

        switch (Type)
        {
            case ImageType.Sliced when sprite != null && !sprite.Border.IsNone:
                _mesh.AddSliced(rect, sprite, PixelsPerUnitMultiplier, world, color);
                break;
            case ImageType.Filled:
                AddFilled(Fit(rect, sprite), uv, world, color);
                break;
            default:
                _mesh.AddQuad(Type == ImageType.Sliced ? rect : Fit(rect, sprite), uv, world, color);
                break;
        }
        if (_mesh.Count > 0) ctx.Renderer.DrawTriangles(texture, _mesh.Vertices);
    }

    private void AddFilled(RectF rect, RectF uv, in Matrix3x2 world, Color color)
    {
        float a = _fillAmount;
        if (a <= 0f) return;
        switch (FillMethod)
        {
            case FillMethod.Horizontal:
                if (FillOrigin == FillOrigin.Right)
                    _mesh.AddQuad(new RectF(rect.Right - rect.Width * a, rect.Y, rect.Width * a, rect.Height),
                        new RectF(uv.Right - uv.Width * a, uv.Y, uv.Width * a, uv.Height), world, color);
                else
                    _mesh.AddQuad(rect with { Width = rect.Width * a }, uv with { Width = uv.Width * a }, world, color);
                break;
            case FillMethod.Vertical:
                // y grows down, so a fill from the bottom keeps the lower part.
                if (FillOrigin == FillOrigin.Top)
                    _mesh.AddQuad(rect with { Height = rect.Height * a }, uv with { Height = uv.Height * a }, world, color);
                else
                    _mesh.AddQuad(new RectF(rect.X, rect.Bottom - rect.Height * a, rect.Width, rect.Height * a),
                        new RectF(uv.X, uv.Bottom - uv.Height * a, uv.Width, uv.Height * a), world, color);
                break;
            case FillMethod.Radial360:
                float start = FillOrigin switch
                {
                    FillOrigin.Right => 90f,
                    FillOrigin.Bottom => 180f,
                    FillOrigin.Left => 270f,
                    _ => 0f,
                };
                _mesh.AddRadial(rect, uv, a, start, FillClockwise, world, color);
                break;
        }
    }

    private RectF Fit(RectF rect, Sprite? sprite)
    {
        if (!PreserveAspect || sprite == null || sprite.Size.X <= 0 || sprite.Size.Y <= 0) return rect;
        float k = MathF.Min(rect.Width / sprite.Size.X, rect.Height / sprite.Size.Y);
        float w = sprite.Size.X * k, h = sprite.Size.Y * k;
        return new RectF(rect.X + (rect.Width - w) * 0.5f, rect.Y + (rect.Height - h) * 0.5f, w, h);
    }
}
