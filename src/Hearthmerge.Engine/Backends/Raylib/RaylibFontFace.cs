using Hearthmerge.Engine.Assets;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hearthmerge.Engine.Backends.Raylib;

/// <summary>
/// One TTF: its advances, read once at a large size so text measures the same at every window size, and its
/// glyph atlases, one per on-screen pixel size so text stays sharp. The file is read and measured without the
/// graphics context, so on any thread; each atlas is rasterised on a worker from the file's bytes held here,
/// and only its upload waits for the drawing thread.
/// </summary>
internal sealed unsafe class RaylibFontFace : IDisposable
{
    private const int MetricsSize = 128;
    private const int MetricsBatch = 16;
    private const int GlyphPadding = 4;
    private const int MaxRasterSize = 200;
    private const int MaxRasters = 24;

    private static readonly int[] WantedCodepoints = BuildWantedCodepoints();

    private readonly byte[] _file = [];
    private readonly int[] _codepoints;
    private readonly Dictionary<int, int> _glyphIndex = new();
    private readonly float[] _advances;
    private readonly int _fallbackGlyph;
    private readonly SizedAtlasTable<RasterisedAtlas, Font>? _atlases;
    private readonly Font _builtIn;

    private RaylibFontFace(byte[] file, int[] codepoints, float[] advances, bool[] absent, TaskScheduler rasterising)
    {
        _file = file;
        _codepoints = codepoints;
        for (int i = 0; i < codepoints.Length; i++)
            if (!absent[i]) _glyphIndex[codepoints[i]] = i;
        _advances = advances;
        _fallbackGlyph = _glyphIndex.GetValueOrDefault('?', -1);
        _atlases = new SizedAtlasTable<RasterisedAtlas, Font>(Rasterise, Upload, picture => picture.Dispose(), UnloadFont, MaxRasters, rasterising);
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

    /// <summary>Atlases asked for and still being rasterised.</summary>
    public int AtlasesLoading => _atlases?.Loading ?? 0;

    public static RaylibFontFace BuiltIn() => new(GetFontDefault());

    /// <summary>
    /// The face of a TTF/OTF file, or null when it is missing or unreadable. Needs no window: any thread.
    /// Its atlases are rasterised on <paramref name="rasterising"/>.
    /// </summary>
    public static RaylibFontFace? TryLoad(string path, TaskScheduler rasterising)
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

        int count = WantedCodepoints.Length;
        // Every atlas is rasterised with this character list, so glyph indices agree across sizes.
        int[] listed = new int[count];
        float[] advances = new float[count];
        bool[] absent = new bool[count];
        fixed (byte* bytes = data)
        fixed (int* cps = WantedCodepoints)
        {
            // A few characters at a time: each comes rasterised at the large size, and only its width is kept.
            for (int start = 0; start < count; start += MetricsBatch)
            {
                int batch = Math.Min(MetricsBatch, count - start);
                var glyphs = LoadFontData(bytes, data.Length, MetricsSize, cps + start, batch, FontType.Default);
                if (glyphs == null) return null;
                for (int i = 0; i < batch; i++)
                {
                    var glyph = glyphs[i];
                    listed[start + i] = glyph.Value;
                    // Characters the file lacks still get a slot, empty and without width; they draw as '?' instead.
                    absent[start + i] = glyph.AdvanceX == 0 && glyph.Image.Width == 0;
                    int advance = glyph.AdvanceX != 0 ? glyph.AdvanceX : glyph.Image.Width;
                    // Advances come truncated to whole pixels; half a pixel back keeps long lines from drifting short.
                    advances[start + i] = (advance + 0.5f) / MetricsSize;
                }
                UnloadFontData(glyphs, batch);
            }
        }
        return new RaylibFontFace(data, listed, advances, absent, rasterising);
    }

    /// <summary>The glyph drawn for a character: its own, '?' when the font lacks it, or -1 for nothing.</summary>
    public int GlyphFor(int codepoint) =>
        _glyphIndex.TryGetValue(codepoint, out int index) ? index : codepoint < 32 ? -1 : _fallbackGlyph;

    /// <summary>Whether the file has the character among those this game asks every font for.</summary>
    public bool HasGlyph(int codepoint) => _glyphIndex.ContainsKey(codepoint);

    /// <summary>Advance of a glyph as a fraction of the size.</summary>
    public float Advance(int glyph) => _advances[glyph];

    /// <summary>
    /// The atlas to draw at about <paramref name="pixelSize"/> pixels in <paramref name="frame"/>; false while
    /// it is being rasterised and no near size can stand in, and the text is then not drawn this frame.
    /// </summary>
    public bool TryRasterFor(float pixelSize, long frame, out Font atlas)
    {
        if (_atlases == null)
        {
            atlas = _builtIn;
            return true;
        }
        return _atlases.TryGet(BucketOf(pixelSize), frame, out atlas);
    }

    /// <summary>Uploads the atlases rasterised since the last call (with <paramref name="wait"/>, all of them). Drawing thread.</summary>
    public void UploadAtlases(long frame, bool wait) => _atlases?.UploadFinished(frame, wait);

    /// <summary>Atlas sizes: every pixel size while small, where sharpness shows most, then steps of about 6%.</summary>
    internal static int BucketOf(float pixelSize)
    {
        if (!(pixelSize > 0)) return 4;
        if (pixelSize <= 40f) return Math.Clamp((int)MathF.Ceiling(pixelSize - 0.01f), 4, 40);
        float size = 40f;
        while (size < pixelSize - 0.01f && size < MaxRasterSize) size = MathF.Ceiling(size * 1.06f);
        return Math.Min((int)size, MaxRasterSize);
    }

    /// <summary>On a worker thread: the glyphs of one size rasterised and packed into an atlas picture.</summary>
    private RasterisedAtlas? Rasterise(int size)
    {
        int count = _codepoints.Length;
        fixed (byte* bytes = _file)
        fixed (int* cps = _codepoints)
        {
            var glyphs = LoadFontData(bytes, _file.Length, size, cps, count, FontType.Default);
            if (glyphs == null) return null;
            Rectangle* recs = null;
            var picture = GenImageFontAtlas(glyphs, &recs, count, size, GlyphPadding, 0);
            // Each glyph's own picture is in the atlas now, and drawing reads only its metrics and rectangle.
            for (int i = 0; i < count; i++)
            {
                UnloadImage(glyphs[i].Image);
                glyphs[i].Image = default;
            }
            if (picture.Data != null && recs != null) picture.Height = UsedHeight(picture.Height, recs, count);
            var rasterised = new RasterisedAtlas(size, count, picture, glyphs, recs);
            if (picture.Data != null && recs != null) return rasterised;
            rasterised.Dispose();
            return null;
        }
    }

    /// <summary>
    /// The rows the glyphs fill, with the padding below the last: the atlas comes a power of two high, often a
    /// third empty at the bottom, and the texture need not hold what no glyph samples.
    /// </summary>
    private static int UsedHeight(int height, Rectangle* recs, int count)
    {
        float bottom = 0;
        for (int i = 0; i < count; i++) bottom = MathF.Max(bottom, recs[i].Y + recs[i].Height);
        return Math.Clamp((int)MathF.Ceiling(bottom) + GlyphPadding, 1, height);
    }

    /// <summary>On the drawing thread: the atlas picture made a texture; the glyph table passes to the font.</summary>
    private static Font? Upload(RasterisedAtlas rasterised)
    {
        var texture = LoadTextureFromImage(rasterised.Picture);
        if (!IsTextureValid(texture)) return null;
        SetTextureFilter(texture, TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        var font = new Font
        {
            BaseSize = rasterised.Size,
            GlyphCount = rasterised.Count,
            GlyphPadding = GlyphPadding,
            Texture = texture,
            Glyphs = rasterised.Glyphs,
            Recs = rasterised.Recs,
        };
        rasterised.HandOverGlyphs();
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

    public void Dispose() => _atlases?.Dispose();

    /// <summary>An atlas rasterised on a worker, in native memory until its upload hands the glyph table on.</summary>
    private sealed class RasterisedAtlas(int size, int count, Image picture, GlyphInfo* glyphs, Rectangle* recs) : IDisposable
    {
        public int Size { get; } = size;
        public int Count { get; } = count;
        public Image Picture { get; private set; } = picture;
        public GlyphInfo* Glyphs { get; private set; } = glyphs;
        public Rectangle* Recs { get; private set; } = recs;

        public void HandOverGlyphs()
        {
            Glyphs = null;
            Recs = null;
        }

        public void Dispose()
        {
            UnloadImage(Picture);
            Picture = default;
            if (Glyphs != null) UnloadFontData(Glyphs, Count);
            if (Recs != null) MemFree(Recs);
            HandOverGlyphs();
        }
    }
}
