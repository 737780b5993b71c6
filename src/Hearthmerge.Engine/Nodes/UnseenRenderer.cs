using System.Numerics;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Nodes;

/// <summary>
/// What the tree draws through for nodes hidden under an opaque cover: nothing reaches the frame, but every
/// texture and text size such a node would draw is asked of the real renderer, so it is ready when it shows.
/// </summary>
internal sealed class UnseenRenderer : IRenderer
{
    private IRenderer? _inner;

    public IRenderer Inner
    {
        get => _inner ?? throw new InvalidOperationException("The unseen renderer has no renderer behind it yet.");
        set => _inner = value;
    }

    public void BeginFrame(CanvasViewport viewport, Color clear) { }
    public void EndFrame() { }
    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices) => Inner.Prefetch(texture, vertices);

    public void DrawText(FontHandle font, ReadOnlySpan<char> text, float size, Color color, in Matrix3x2 transform)
    {
        if (!text.IsEmpty) Inner.PrefetchText(font, size, transform);
    }

    public bool HasGlyph(FontHandle font, int codepoint) => Inner.HasGlyph(font, codepoint);
    public Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size) => Inner.MeasureText(font, text, size);
    public void PushClip(RectF canvasRect) { }
    public void PopClip() { }
    public TextureHandle? LoadTexture(string path) => Inner.LoadTexture(path);
    public int TexturesLoading => Inner.TexturesLoading;
    public void FinishTextureLoads() => Inner.FinishTextureLoads();
    public void Prefetch(TextureHandle texture) => Inner.Prefetch(texture);
    public void Prefetch(TextureHandle texture, ReadOnlySpan<Vertex> vertices) => Inner.Prefetch(texture, vertices);
    public void PrefetchText(FontHandle font, float size, in Matrix3x2 transform) => Inner.PrefetchText(font, size, transform);
    public FontHandle? LoadFont(string path) => Inner.LoadFont(path);
    public bool SaveScreenshot(string path) => false;
}
