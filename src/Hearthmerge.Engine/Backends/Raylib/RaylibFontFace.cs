using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hearthmerge.Engine.Backends.Raylib;

/// <summary>
/// One TTF: its advances, read once at a large size so text measures the same at every window size,
/// and its glyph atlases, rasterised lazily per on-screen pixel size so text stays sharp.
/// </summary>
internal sealed unsafe class RaylibFontFace : IDisposable
{
    private const int MetricsSize = 128;
    private const int ProbeSize = 32;
    private const int MaxRasterSize = 200;
    private const int MaxRasters = 24;

    private static readonly int[] WantedCodepoints = BuildWantedCodepoints();

    private readonly string? _path;
    private readonly int[] _codepoints;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly float[] _advances;
    private readonly int _fallbackGlyph;
    private readonly Dictionary<int, Raster> _rasters = new();
    private readonly Font _builtIn;

    private RaylibFontFace(string path, Font probe, float[] advances, bool[] absent)
    {
        _path = path;
        _codepoints = new int[probe.GlyphCount];
        for (int i = 0; i < probe.GlyphCount; i++)
        {
            _codepoints[i] = probe.Glyphs[i].Value;
            if (!absent[i]) _glyphIndex[_codepoints[i]] = i;
        }
        _advances = advances;
        _fallbackGlyph = _glyphIndex.GetValueOrDefault('?', -1);
        _rasters[ProbeSize] = new Raster(probe, 0);
    }

    private RaylibFontFace(Font builtIn)
    {
        _builtIn = builtIn;
        _codepoints = new int[builtIn.GlyphCount];
        _advances = new float[builtIn.GlyphCount];
        for (int i = 0; i < builtIn.GlyphCount; i++)
        {
            var g = builtIn.Glyphs[i];
            _codepoints[i] = g.Value;
            _glyphIndex[g.Value] = i;
            int advance = g.AdvanceX != 0 ? g.AdvanceX : (int)builtIn.Recs[i].Width;
            _advances[i] = advance / (float)builtIn.BaseSize;
        }
        _fallbackGlyph = _glyphIndex.GetValueOrDefault('?', -1);
        // The bitmap font has no side bearings; without a gap its letters touch.
        Spacing = 1f / builtIn.BaseSize;
    }

    /// <summary>Extra gap between glyphs, as a fraction of the size.</summary>
    public float Spacing { get; }

    public static RaylibFontFace BuiltIn() => new(GetFontDefault());

    /// <summary>The face of a TTF/OTF file, or null when it is missing or unreadable.</summary>
    public static RaylibFontFace? TryLoad(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return null;
        }
        if (!LooksLikeFont(data)) return null;

        // Every atlas is loaded with the probe's character list, so glyph indices agree across sizes.
        var probe = LoadRaster(path, ProbeSize, WantedCodepoints);
        if (probe == null) return null;
        var font = probe.Value;
        var listed = new int[font.GlyphCount];
        for (int i = 0; i < listed.Length; i++) listed[i] = font.Glyphs[i].Value;

        float[] advances = new float[listed.Length];
        bool[] absent = new bool[listed.Length];
        fixed (byte* bytes = data)
        fixed (int* cps = listed)
        {
            var glyphs = LoadFontData(bytes, data.Length, MetricsSize, cps, listed.Length, FontType.Default);
            if (glyphs == null)
            {
                UnloadFont(font);
                return null;
            }
            for (int i = 0; i < listed.Length; i++)
            {
                // Characters the file lacks still get a slot, empty and without width; they draw as '?' instead.
                absent[i] = glyphs[i].AdvanceX == 0 && glyphs[i].Image.Width == 0;
                int advance = glyphs[i].AdvanceX != 0 ? glyphs[i].AdvanceX : glyphs[i].Image.Width;
                // Advances come truncated to whole pixels; half a pixel back keeps long lines from drifting short.
                advances[i] = (advance + 0.5f) / MetricsSize;
            }
            UnloadFontData(glyphs, listed.Length);
        }
        return new RaylibFontFace(path, font, advances, absent);
    }

    /// <summary>The glyph drawn for a character: its own, '?' when the font lacks it, or -1 for nothing.</summary>
    public int GlyphFor(int codepoint) =>
        _glyphIndex.TryGetValue(codepoint, out int index) ? index : codepoint < 32 ? -1 : _fallbackGlyph;

    /// <summary>Whether the file has the character among those this game asks every font for.</summary>
    public bool HasGlyph(int codepoint) => _glyphIndex.ContainsKey(codepoint);

    /// <summary>Advance of a glyph as a fraction of the size.</summary>
    public float Advance(int glyph) => _advances[glyph];

    /// <summary>The atlas to draw at about <paramref name="pixelSize"/> pixels; <paramref name="frame"/> keeps this frame's atlases alive.</summary>
    public Font RasterFor(float pixelSize, long frame)
    {
        if (_path == null) return _builtIn;
        int size = BucketOf(pixelSize);
        if (_rasters.TryGetValue(size, out var raster))
        {
            _rasters[size] = raster with { LastUsedFrame = frame };
            return raster.Font;
        }
        var loaded = LoadRaster(_path, size, _codepoints);
        if (loaded == null || loaded.Value.GlyphCount != _codepoints.Length)
        {
            // Should the file change under us, keep drawing with the probe rather than mismatched glyphs.
            if (loaded != null) UnloadFont(loaded.Value);
            return _rasters[ProbeSize].Font;
        }
        EvictIfFull(frame);
        _rasters[size] = new Raster(loaded.Value, frame);
        return loaded.Value;
    }

    /// <summary>Atlas sizes: every pixel size while small, where sharpness shows most, then steps of about 6%.</summary>
    internal static int BucketOf(float pixelSize)
    {
        if (!(pixelSize > 0)) return 4;
        if (pixelSize <= 40f) return Math.Clamp((int)MathF.Ceiling(pixelSize - 0.01f), 4, 40);
        float size = 40f;
        while (size < pixelSize - 0.01f && size < MaxRasterSize) size = MathF.Ceiling(size * 1.06f);
        return Math.Min((int)size, MaxRasterSize);
    }

    private void EvictIfFull(long frame)
    {
        if (_rasters.Count < MaxRasters) return;
        int victim = -1;
        long oldest = long.MaxValue;
        foreach (var (size, raster) in _rasters)
        {
            // Atlases drawn this frame are still referenced by the pending batch.
            if (size == ProbeSize || raster.LastUsedFrame >= frame) continue;
            if (raster.LastUsedFrame < oldest)
            {
                oldest = raster.LastUsedFrame;
                victim = size;
            }
        }
        if (victim < 0) return;
        UnloadFont(_rasters[victim].Font);
        _rasters.Remove(victim);
    }

    private static Font? LoadRaster(string path, int size, int[] codepoints)
    {
        var font = LoadFontEx(path, size, codepoints, codepoints.Length);
        // A failed load hands back the built-in font, which must never be unloaded.
        if (font.Texture.Id == 0 || font.Texture.Id == GetFontDefault().Texture.Id || font.GlyphCount == 0) return null;
        SetTextureFilter(font.Texture, TextureFilter.Bilinear);
        SetTextureWrap(font.Texture, TextureWrap.Clamp);
        return font;
    }

    private static bool LooksLikeFont(byte[] data)
    {
        if (data.Length < 12) return false;
        uint tag = (uint)(data[0] << 24 | data[1] << 16 | data[2] << 8 | data[3]);
        return tag is 0x00010000u or 0x4F54544Fu /* OTTO */ or 0x74727565u /* true */;
    }

    private static int[] BuildWantedCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c <= 126; c++) list.Add(c);
        for (int c = 160; c <= 255; c++) list.Add(c);
        foreach (char c in "\u0152\u0153\u0160\u0161\u0178\u017D\u017E\u2013\u2014\u2018\u2019\u201A\u201C\u201D\u201E\u2020\u2021\u2022\u2026\u2030\u2039\u203A\u20AC\u2122\u2190\u2191\u2192\u2193\u2212\u2605\u2665\u2713")
            list.Add(c);
        // Symbols a text font rarely has; a fallback font supplies them.
        foreach (char c in "\u00D7\u2022\u2261\u2302\u21BA\u21BB\u25B2\u25B6\u25BC\u25C0\u25CB\u25CF\u2600\u2601\u2606\u2630\u2660\u2661\u2663\u2666\u266A\u2699\u26A1\u2714\u2715\u2716\u2717\u2718")
            if (!list.Contains(c)) list.Add(c);
        return list.ToArray();
    }

    public void Dispose()
    {
        foreach (var raster in _rasters.Values) UnloadFont(raster.Font);
        _rasters.Clear();
    }

    private readonly record struct Raster(Font Font, long LastUsedFrame);
}
