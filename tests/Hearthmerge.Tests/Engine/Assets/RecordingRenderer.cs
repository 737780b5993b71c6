/*
 * Stands in for a real renderer in tests: drawing and prefetching append to lists that a test can
 * read afterwards, while text measuring, glyph coverage and loading go to a private headless
 * renderer. Frame and clip calls do nothing, so entries from several frames pile up in call order
 * until Clear is called.
 */
using System.Numerics;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Tests.Engine.Assets;

/// <summary>Keeps every draw call with its geometry; measures text like the headless renderer.</summary>
public sealed class RecordingRenderer : IRenderer
{
    public sealed record TriangleDraw(TextureHandle Texture, Vertex[] Vertices);

    public sealed record TextDraw(FontHandle Font, string Text, float Size, Color Color, Vector2 At);

    private readonly HeadlessRenderer _measure = new();

    public List<TriangleDraw> Triangles { get; } = new();
    public List<TextDraw> Texts { get; } = new();
    public int MeasureCalls { get; private set; }
    public List<TextureHandle> Prefetched { get; } = new();
    public List<float> PrefetchedTextSizes { get; } = new();

    /// <summary>
    /// Empties the records and the counter but leaves Covers alone, since that lives in the inner
    /// renderer; a test that changed the coverage still has it after clearing.
    /// </summary>
    public void Clear()
    {
        Triangles.Clear();
        Texts.Clear();
        MeasureCalls = 0;
        Prefetched.Clear();
        PrefetchedTextSizes.Clear();
    }

    public void BeginFrame(CanvasViewport viewport, Color clear) { }
    public void EndFrame() { }

    /// <summary>
    /// The vertices arrive as a span over memory the caller may reuse, so ToArray takes a copy that
    /// still holds this draw's geometry when the test looks at it.
    /// </summary>
    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices) =>
        Triangles.Add(new TriangleDraw(texture, vertices.ToArray()));

    /// <summary>
    /// Keeps just the translation of the transform, so a scaled or rotated text is recorded with
    /// its position and the size passed in, not its final size on screen.
    /// </summary>
    public void DrawText(FontHandle font, ReadOnlySpan<char> text, float size, Color color, in Matrix3x2 transform) =>
        Texts.Add(new TextDraw(font, text.ToString(), size, color, transform.Translation));

    public Func<FontHandle, int, bool> Covers
    {
        get => _measure.Covers;
        set => _measure.Covers = value;
    }

    public bool HasGlyph(FontHandle font, int codepoint) => _measure.HasGlyph(font, codepoint);

    /// <summary>
    /// Counts before delegating, so a test can tell a cached layout from one that measures again.
    /// </summary>
    public Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size)
    {
        MeasureCalls++;
        return _measure.MeasureText(font, text, size);
    }

    public void Prefetch(TextureHandle texture) => Prefetched.Add(texture);

    public void PrefetchText(FontHandle font, float size, in Matrix3x2 transform) => PrefetchedTextSizes.Add(size);

    public void PushClip(RectF canvasRect) { }
    public void PopClip() { }
    public TextureHandle? LoadTexture(string path) => _measure.LoadTexture(path);
    public FontHandle? LoadFont(string path) => _measure.LoadFont(path);
    public bool SaveScreenshot(string path) => false;
}
