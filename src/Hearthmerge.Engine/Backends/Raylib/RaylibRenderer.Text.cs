using System.Numerics;
using System.Text;
using Hearthmerge.Engine.Assets;
using Raylib_cs;
using EngineColor = Hearthmerge.Engine.Core.Color;

namespace Hearthmerge.Engine.Backends.Raylib;

internal sealed partial class RaylibRenderer
{
    private readonly FontFaceCache<RaylibFontFace> _faces;
    private readonly RaylibFontFace _defaultFont;
    private readonly List<RaylibFontFace> _fonts = new();

    private static RaylibFontFace OpenDefaultFont(FontFaceCache<RaylibFontFace> faces, string? path) =>
        path == null
            ? RaylibFontFace.BuiltIn()
            : faces.Get(path) ?? throw new InvalidOperationException($"Could not read the default font {path}.");

    /// <summary>A file already loaded, or read ahead, gives the face read then; the same file gives the same handle.</summary>
    public FontHandle? LoadFont(string path)
    {
        if (!File.Exists(path)) return null;
        var face = _faces.Get(path);
        if (face == null) return null;
        // A handle is the face's place in the list, from 1; the cache hands back the same face for the same file.
        int known = _fonts.IndexOf(face);
        if (known >= 0) return new FontHandle(known + 1);
        _fonts.Add(face);
        return new FontHandle(_fonts.Count);
    }

    private RaylibFontFace FaceOf(FontHandle font)
    {
        int index = font.Id - 1;
        return index >= 0 && index < _fonts.Count ? _fonts[index] : _defaultFont;
    }

    private int AtlasesLoading
    {
        get
        {
            int loading = _defaultFont.AtlasesLoading;
            foreach (var face in _fonts)
                if (face != _defaultFont) loading += face.AtlasesLoading;
            return loading;
        }
    }

    /// <summary>Uploads the atlases the workers have rasterised; with <paramref name="wait"/>, every one asked for.</summary>
    private void UploadAtlases(bool wait)
    {
        _defaultFont.UploadAtlases(_frameIndex, wait);
        foreach (var face in _fonts)
            if (face != _defaultFont) face.UploadAtlases(_frameIndex, wait);
    }

    public bool HasGlyph(FontHandle font, int codepoint) => codepoint < 32 || FaceOf(font).HasGlyph(codepoint);

    /// <summary>Measured from the face's fixed advances, never from an atlas, so layout does not move with the window size.</summary>
    public Vector2 MeasureText(FontHandle font, ReadOnlySpan<char> text, float size)
    {
        var face = FaceOf(font);
        float width = 0;
        int glyphs = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int glyph = face.GlyphFor(rune.Value);
            if (glyph < 0) continue;
            width += face.Advance(glyph);
            glyphs++;
        }
        if (glyphs > 1) width += face.Spacing * (glyphs - 1);
        return new Vector2(width * size, size);
    }

    public void PrefetchText(FontHandle font, float size, in Matrix3x2 transform)
    {
        if (!(size > 0)) return;
        float axisScale = AxisScale(transform);
        // Asking is enough: the atlas is rasterised on a worker and counted among the loads the cover waits for.
        if (axisScale > 0) FaceOf(font).TryRasterFor(size * axisScale, _frameIndex, out _);
    }

    // The text's pixel size per unit of its size: the larger of the transform's two axes, through the viewport.
    private float AxisScale(in Matrix3x2 transform) => MathF.Max(
        new Vector2(transform.M11, transform.M12).Length(),
        new Vector2(transform.M21, transform.M22).Length()) * ViewportScale;

    public unsafe void DrawText(FontHandle font, ReadOnlySpan<char> text, float size, EngineColor color, in Matrix3x2 transform)
    {
        if (!_inFrame || text.IsEmpty || !(size > 0) || color.A == 0) return;
        var face = FaceOf(font);
        var toWindow = transform * Matrix3x2.CreateScale(_viewport.Scale) * Matrix3x2.CreateTranslation(_viewport.Offset);
        float axisScale = AxisScale(transform);
        if (!(axisScale > 0)) return;

        // An atlas still being rasterised, with no near size to stand in, leaves the text out for a frame or two.
        if (!face.TryRasterFor(size * axisScale, _frameIndex, out var atlas)) return;
        float texelsToLocal = size / atlas.BaseSize;
        float texW = atlas.Texture.Width, texH = atlas.Texture.Height;
        float pad = atlas.GlyphPadding;
        // Upright text lands each glyph on whole pixels; rotated text cannot, and needs no snapping.
        bool upright = MathF.Abs(toWindow.M12) < 1e-4f && MathF.Abs(toWindow.M21) < 1e-4f;

        BeginBatch(DrawMode.Quads, atlas.Texture.Id, 4 * text.Length);
        float pen = 0;
        foreach (var rune in text.EnumerateRunes())
        {
            int glyph = face.GlyphFor(rune.Value);
            if (glyph < 0) continue;
            var info = atlas.Glyphs[glyph];
            var rec = atlas.Recs[glyph];
            if (rec.Width > 0 && rec.Height > 0 && !Rune.IsWhiteSpace(rune))
            {
                float x0 = pen + (info.OffsetX - pad) * texelsToLocal;
                float y0 = (info.OffsetY - pad) * texelsToLocal;
                float x1 = x0 + (rec.Width + 2 * pad) * texelsToLocal;
                float y1 = y0 + (rec.Height + 2 * pad) * texelsToLocal;
                var tl = Vector2.Transform(new Vector2(x0, y0), toWindow);
                var bl = Vector2.Transform(new Vector2(x0, y1), toWindow);
                var br = Vector2.Transform(new Vector2(x1, y1), toWindow);
                var tr = Vector2.Transform(new Vector2(x1, y0), toWindow);
                if (upright)
                {
                    var snap = new Vector2(MathF.Round(tl.X), MathF.Round(tl.Y)) - tl;
                    tl += snap; bl += snap; br += snap; tr += snap;
                }
                float u0 = (rec.X - pad) / texW, v0 = (rec.Y - pad) / texH;
                float u1 = (rec.X + rec.Width + pad) / texW, v1 = (rec.Y + rec.Height + pad) / texH;
                Rlgl.Color4ub(color.R, color.G, color.B, color.A);
                Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(tl.X, tl.Y);
                Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(bl.X, bl.Y);
                Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(br.X, br.Y);
                Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(tr.X, tr.Y);
            }
            pen += (face.Advance(glyph) + face.Spacing) * size;
        }
        Rlgl.End();
    }
}
