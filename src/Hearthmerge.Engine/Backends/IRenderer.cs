using System.Numerics;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Backends;

/// <summary>
/// Draws in canvas coordinates; the renderer maps them into the window through the frame's viewport.
/// Everything but text is drawn as textured triangles, so widgets own their geometry.
/// </summary>
public interface IRenderer
{
    void BeginFrame(CanvasViewport viewport, Color clear);
    void EndFrame();

    /// <summary>Draws triangles, three vertices each, with <paramref name="texture"/>.</summary>
    void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices);

    /// <summary>Draws one line of text with its top-left corner at the origin of <paramref name="transform"/>.</summary>
    void DrawText(FontHandle font, ReadOnlySpan<char> text, float size, Color color, in Matrix3x2 transform);

    /// <summary>Whether the font draws this character itself (control characters count as drawn: they draw nothing).</summary>
    bool HasGlyph(FontHandle font, int codepoint);

    /// <summary>Width and line height of one line of text, in the units of <paramref name="size"/>.</summary>
    Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size);

    /// <summary>Restricts drawing to the canvas rectangle (intersected with the current clip) until the matching pop.</summary>
    void PushClip(RectF canvasRect);
    void PopClip();

    /// <summary>
    /// An image file's texture; null when it cannot be read. A renderer may read the picture only at its first
    /// draw, and skip that draw until the picture arrives: see <see cref="TexturesLoading"/>.
    /// </summary>
    TextureHandle? LoadTexture(string path);

    /// <summary>Textures drawn once (or prefetched) and font atlases drawn once, still being read; their draws are skipped until they arrive.</summary>
    int TexturesLoading => 0;

    /// <summary>Starts reading a texture before its first draw, so that draw finds it ready; nothing where reads are not lazy.</summary>
    void Prefetch(TextureHandle texture) { }

    /// <summary>As <see cref="Prefetch(TextureHandle)"/>, for a draw of these triangles: read as fine as they show it.</summary>
    void Prefetch(TextureHandle texture, ReadOnlySpan<Vertex> vertices) => Prefetch(texture);

    /// <summary>Waits for the textures and font atlases being read and makes them ready, so the next frame draws them all.</summary>
    void FinishTextureLoads() { }

    /// <summary>Readies what drawing text in this font, size and transform needs, without drawing it now.</summary>
    void PrefetchText(FontHandle font, float size, in Matrix3x2 transform) { }

    /// <summary>Loads a TTF file; null when it cannot be read.</summary>
    FontHandle? LoadFont(string path);

    /// <summary>Writes the last finished frame to a PNG file.</summary>
    bool SaveScreenshot(string path);
}
