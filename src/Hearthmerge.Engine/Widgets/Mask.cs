using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Engine.Widgets;

/// <summary>
/// Shows and hits its children only inside its own rectangle. It can paint a flat background under them;
/// anything fancier is an <see cref="Image"/> child placed first.
/// </summary>
public sealed class Mask : Node
{
    private readonly SpriteMesh _mesh = new();

    public Mask(string name = "") : base(name)
    {
        ClipChildren = true;
    }

    /// <summary>Painted under the children; transparent (nothing drawn) by default.</summary>
    public Color Background { get; set; } = Color.Transparent;

    protected override void OnDraw(in DrawContext ctx)
    {
        var color = Background.MultiplyAlpha(ctx.Alpha);
        if (color.A == 0) return;
        _mesh.Clear();
        _mesh.AddQuad(new RectF(0, 0, Rect.Width, Rect.Height), new RectF(0, 0, 1, 1), ctx.World, color);
        if (_mesh.Count > 0) ctx.Renderer.DrawTriangles(TextureHandle.White, _mesh.Vertices);
    }
}
