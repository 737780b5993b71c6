using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Backends.Headless;

/// <summary>
/// Draws nothing but counts what it was asked to draw, so tests can see that a node drew.
/// Text is measured with a fixed advance so layouts are deterministic without a font rasteriser.
/// </summary>
public sealed class HeadlessRenderer : IRenderer
{
    /// <summary>Advance of one character as a fraction of the font size.</summary>
    public const float CharAdvance = 0.5f;

    private readonly Stack<RectF> _clips = new();
    private readonly List<string> _texts = new();
    private readonly List<FontHandle> _fontsDrawn = new();
    private int _nextTexture = 1;
    private int _nextFont = 1;

    public int FrameCount { get; private set; }
    public int TrianglesDrawn { get; private set; }
    public int TextsDrawn { get; private set; }

    /// <summary>Textures asked for ahead of a draw, over the renderer's life.</summary>
    public int TexturesPrefetched { get; private set; }
    public CanvasViewport Viewport { get; private set; }

    /// <summary>The texts drawn in the last frame, in draw order.</summary>
    public IReadOnlyList<string> TextsInFrame => _texts;

    public RectF? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    public void BeginFrame(CanvasViewport viewport, Color clear)
    {
        Viewport = viewport;
        TrianglesDrawn = 0;
        TextsDrawn = 0;
        _texts.Clear();
        _fontsDrawn.Clear();
    }

    public void EndFrame()
    {
        FrameCount++;
        _clips.Clear();
    }

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices) => TrianglesDrawn += vertices.Length / 3;

    public void DrawText(FontHandle font, ReadOnlySpan<char> text, float size, Color color, in Matrix3x2 transform)
    {
        TextsDrawn++;
        _texts.Add(text.ToString());
        _fontsDrawn.Add(font);
    }

    public void Prefetch(TextureHandle texture)
    {
        if (!texture.IsWhite) TexturesPrefetched++;
    }

    public Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size) => new(text.Length * size * CharAdvance, size);

    /// <summary>Which characters each font has; every font has every character unless a test says otherwise.</summary>
    public Func<FontHandle, int, bool> Covers { get; set; } = (_, _) => true;

    public bool HasGlyph(FontHandle font, int codepoint) => codepoint < 32 || Covers(font, codepoint);

    /// <summary>The fonts of the texts drawn in the last frame, in draw order.</summary>
    public IReadOnlyList<FontHandle> FontsInFrame => _fontsDrawn;

    public void PushClip(RectF canvasRect) =>
        _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(canvasRect) : canvasRect);

    public void PopClip()
    {
        if (_clips.Count > 0) _clips.Pop();
    }

    /// <summary>Reads the size from a PNG header so sprite layout matches the window backend.</summary>
    public TextureHandle? LoadTexture(string path) =>
        PngSize.TryRead(path, out int w, out int h) ? new TextureHandle(_nextTexture++, w, h) : null;

    public FontHandle? LoadFont(string path) => File.Exists(path) ? new FontHandle(_nextFont++) : null;

    public bool SaveScreenshot(string path) => false;
}
