using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Raylib_cs;
using static Raylib_cs.Raylib;
using EngineColor = Hearthmerge.Engine.Core.Color;
using RlColor = Raylib_cs.Color;

namespace Hearthmerge.Engine.Backends.Raylib;

/// <summary>
/// Draws the canvas into an offscreen frame the size of the window, then presents it. Keeping the finished
/// frame around is what lets a screenshot be taken at any point after it, whatever the swap chain did.
/// </summary>
internal sealed partial class RaylibRenderer : IRenderer, IDisposable
{
    private static readonly RlColor Letterbox = new(10, 8, 12, 255);

    // Well under the batch's vertex buffer, so one chunk never has to be split by the batcher.
    private const int ChunkVertices = 3 * 2048;

    private readonly LazyTextureTable<DecodedImage, Texture2D> _textures = new(DecodeWithMipmaps, Upload, image => UnloadImage(image.Image), UnloadTexture);
    private readonly Stack<RectF> _clips = new();
    private readonly uint _whiteTexture;
    private RenderTexture2D _frame;
    private CanvasViewport _viewport = CanvasViewport.Fit(EngineHost.ReferenceCanvas, EngineHost.ReferenceCanvas);
    private bool _inFrame;
    private bool _hasFrame;
    private long _frameIndex;

    public RaylibRenderer(FontFaceCache<RaylibFontFace> faces, string? defaultFontPath)
    {
        _whiteTexture = Rlgl.GetTextureIdDefault();
        // Widgets mirror and flip quads freely; culling would drop half of them.
        Rlgl.DisableBackfaceCulling();
        _faces = faces;
        _defaultFont = OpenDefaultFont(faces, defaultFontPath);
    }

    /// <summary>How long the last frame's swap took, with the wait for the frame-rate cap and the event poll.</summary>
    public TimeSpan LastPresentTime { get; private set; }

    public void BeginFrame(CanvasViewport viewport, EngineColor clear)
    {
        if (_inFrame) EndFrame();
        _viewport = viewport;
        _frameIndex++;
        _textures.Scale = viewport.Scale;
        _textures.UploadFinished();
        UploadAtlases(wait: false);
        EnsureFrameTarget(Math.Max(1, GetScreenWidth()), Math.Max(1, GetScreenHeight()));

        BeginDrawing();
        BeginTextureMode(_frame);
        ClearBackground(Letterbox);
        var canvas = viewport.CanvasToWindow(new RectF(0, 0, viewport.CanvasSize.X, viewport.CanvasSize.Y));
        DrawRectangleRec(new Rectangle(canvas.X, canvas.Y, canvas.Width, canvas.Height), ToRl(clear));
        _inFrame = true;
    }

    public void EndFrame()
    {
        if (!_inFrame) return;
        if (_clips.Count > 0)
        {
            _clips.Clear();
            EndScissorMode();
        }
        EndTextureMode();

        ClearBackground(Letterbox);
        // Translucent draws leave the frame's alpha below one; copy it as it is rather than blend it again.
        Rlgl.DisableColorBlend();
        DrawTextureRec(_frame.Texture, new Rectangle(0, 0, _frame.Texture.Width, -_frame.Texture.Height), Vector2.Zero, RlColor.White);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
        long presentStart = System.Diagnostics.Stopwatch.GetTimestamp();
        EndDrawing();
        LastPresentTime = System.Diagnostics.Stopwatch.GetElapsedTime(presentStart);

        _inFrame = false;
        _hasFrame = true;
    }

    private void EnsureFrameTarget(int width, int height)
    {
        if (_frame.Id != 0 && _frame.Texture.Width == width && _frame.Texture.Height == height) return;
        if (_frame.Id != 0) UnloadRenderTexture(_frame);
        _frame = LoadRenderTexture(width, height);
        if (!IsRenderTextureValid(_frame))
            throw new InvalidOperationException($"Could not create a {width}x{height} frame buffer.");
        _hasFrame = false;
    }

    public void DrawTriangles(TextureHandle texture, ReadOnlySpan<Vertex> vertices)
    {
        if (!_inFrame) return;
        int count = vertices.Length - vertices.Length % 3;
        if (count == 0) return;
        // A texture still being read draws nothing until it arrives, a frame or two later.
        if (!TryTextureId(texture, vertices[..count], out uint textureId)) return;
        float scale = _viewport.Scale;
        var offset = _viewport.Offset;

        for (int start = 0; start < count; start += ChunkVertices)
        {
            int end = Math.Min(count, start + ChunkVertices);
            BeginBatch(DrawMode.Triangles, textureId, end - start);
            for (int i = start; i < end; i++)
            {
                ref readonly var v = ref vertices[i];
                var p = v.Position * scale + offset;
                Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                Rlgl.TexCoord2f(v.Uv.X, v.Uv.Y);
                Rlgl.Vertex2f(p.X, p.Y);
            }
            Rlgl.End();
        }
    }

    /// <summary>
    /// Opens a primitive run on a texture. A change of mode resets the batch's texture, so the texture is
    /// set both before and after Begin; this keeps each draw's mode and texture paired whatever came before.
    /// </summary>
    private static void BeginBatch(DrawMode mode, uint textureId, int vertexCount)
    {
        Rlgl.CheckRenderBatchLimit(vertexCount);
        Rlgl.SetTexture(textureId);
        Rlgl.Begin(mode);
        Rlgl.SetTexture(textureId);
    }

    private bool TryTextureId(TextureHandle texture, ReadOnlySpan<Vertex> vertices, out uint id)
    {
        id = _whiteTexture;
        if (texture.IsWhite) return true;
        int index = texture.Id - 1;
        // Only a texture with finer levels left to read needs to know how large this draw shows it.
        float scale = _textures.LevelOf(index) == 0 ? 0f : DrawScale(texture, vertices);
        if (!_textures.TryGet(index, scale, out var loaded)) return false;
        id = loaded.Id;
        return true;
    }

    public void PushClip(RectF canvasRect)
    {
        var clip = _clips.Count > 0 ? _clips.Peek().Intersect(canvasRect) : canvasRect;
        _clips.Push(clip);
        if (_inFrame) ApplyScissor(clip);
    }

    public void PopClip()
    {
        if (_clips.Count == 0) return;
        _clips.Pop();
        if (!_inFrame) return;
        if (_clips.Count > 0) ApplyScissor(_clips.Peek());
        else EndScissorMode();
    }

    private void ApplyScissor(RectF canvasRect)
    {
        var w = _viewport.CanvasToWindow(canvasRect);
        int left = (int)MathF.Floor(w.Left), top = (int)MathF.Floor(w.Top);
        int right = (int)MathF.Ceiling(w.Right), bottom = (int)MathF.Ceiling(w.Bottom);
        BeginScissorMode(left, top, Math.Max(0, right - left), Math.Max(0, bottom - top));
    }

    /// <summary>Reads only the file's size; the picture itself is read the first time it is drawn.</summary>
    public TextureHandle? LoadTexture(string path)
    {
        if (!PngSize.TryRead(path, out int width, out int height)) return null;
        return new TextureHandle(_textures.Add(path, width, height) + 1, width, height);
    }

    public void Prefetch(TextureHandle texture) => Prefetch(texture, 0f);

    public void Prefetch(TextureHandle texture, ReadOnlySpan<Vertex> vertices)
    {
        // One uploaded already is judged again at its next real draw.
        if (!texture.IsWhite && _textures.LevelOf(texture.Id - 1) < 0) Prefetch(texture, DrawScale(texture, vertices));
    }

    private void Prefetch(TextureHandle texture, float drawScale)
    {
        if (texture.IsWhite) return;
        if (_frameIndex == 0) _textures.Scale = ViewportScale;
        _textures.Prefetch(texture.Id - 1, drawScale);
    }

    /// <summary>Window pixels per texel of a draw, as the sampler judges it.</summary>
    private float DrawScale(TextureHandle texture, ReadOnlySpan<Vertex> vertices) =>
        TexelScale.Of(vertices, texture.Width, texture.Height) * ViewportScale;

    // Canvas to window: before the first frame, the window's fit, as the first frame will have it.
    private float ViewportScale => _frameIndex == 0
        ? CanvasViewport.Fit(_viewport.CanvasSize, new Vector2(GetScreenWidth(), GetScreenHeight())).Scale
        : _viewport.Scale;

    public int TexturesLoading => _textures.Loading + AtlasesLoading;

    public void FinishTextureLoads()
    {
        _textures.UploadFinished(wait: true);
        UploadAtlases(wait: true);
    }

    /// <summary>
    /// On a worker thread: the file decoded at <paramref name="baseLevel"/>, with the smaller mipmap levels made on
    /// the CPU (the driver's are slow to make). Finer levels would never be sampled at the window's size.
    /// </summary>
    private static unsafe DecodedImage? DecodeWithMipmaps(string path, int baseLevel)
    {
        // Sprites are authored for the full canvas and usually shown smaller; mipmaps keep them from shimmering.
        var png = PngDecoder.Open(path);
        if (png == null) return DecodeWhole(path, baseLevel);
        var (width, height) = MipmapChain.LevelSize(png.Width, png.Height, baseLevel);
        int total = MipmapChain.TotalBytes(width, height);
        // Raylib's allocator, as UnloadImage frees it.
        byte* chain = (byte*)MemAlloc((uint)total);
        if (chain == null) return null;
        try
        {
            png.DecodeInto(new Span<byte>(chain, width * height * 4), baseLevel);
        }
        catch
        {
            MemFree(chain);
            throw;
        }
        MipmapChain.Fill(new Span<byte>(chain, total), width, height);
        return new DecodedImage(new Image
        {
            Data = chain,
            Width = width,
            Height = height,
            Mipmaps = MipmapChain.LevelCount(width, height),
            Format = PixelFormat.UncompressedR8G8B8A8,
        });
    }

    /// <summary>The general decoder, for the kinds of PNG the row reader leaves alone: it holds the whole picture once.</summary>
    private static unsafe DecodedImage? DecodeWhole(string path, int baseLevel)
    {
        var image = LoadImage(path);
        if (!IsImageValid(image)) return null;
        ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
        int width = image.Width, height = image.Height;
        var pixels = new Span<byte>(image.Data, width * height * 4);
        for (int level = 0; level < baseLevel && (width > 1 || height > 1); level++)
            MipmapChain.HalveInPlace(pixels, ref width, ref height);
        int total = MipmapChain.TotalBytes(width, height);
        // Shrunk (or grown) in place where the allocator can, so the full picture is gone before the upload.
        byte* chain = (byte*)MemRealloc(image.Data, (uint)total);
        if (chain == null)
        {
            UnloadImage(image);
            return null;
        }
        MipmapChain.Fill(new Span<byte>(chain, total), width, height);
        image.Data = chain;
        image.Width = width;
        image.Height = height;
        image.Mipmaps = MipmapChain.LevelCount(width, height);
        return new DecodedImage(image);
    }

    private static Texture2D? Upload(DecodedImage decoded)
    {
        var texture = LoadTextureFromImage(decoded.Image);
        if (!IsTextureValid(texture)) return null;
        SetTextureFilter(texture, texture.Mipmaps > 1 ? TextureFilter.Trilinear : TextureFilter.Bilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        return texture;
    }

    /// <summary>A decoded picture in CPU memory, handed from the worker to the drawing thread.</summary>
    private sealed record DecodedImage(Image Image);

    public bool SaveScreenshot(string path)
    {
        if (!_hasFrame || string.IsNullOrWhiteSpace(path)) return false;
        if (_inFrame) Rlgl.DrawRenderBatchActive();
        string full = Path.GetFullPath(path);
        // A missing folder is the caller's mistake to report, not one to paper over by making it.
        if (Path.GetDirectoryName(full) is { Length: > 0 } dir && !Directory.Exists(dir)) return false;

        var image = LoadImageFromTexture(_frame.Texture);
        try
        {
            ImageFlipVertical(ref image);
            ImageFormat(ref image, PixelFormat.UncompressedR8G8B8);
            return ExportImage(image, full);
        }
        finally
        {
            UnloadImage(image);
        }
    }

    private static RlColor ToRl(EngineColor c) => new(c.R, c.G, c.B, c.A);

    public void Dispose()
    {
        _faces.Dispose();
        _fonts.Clear();
        foreach (var texture in _textures.DrainForDispose()) UnloadTexture(texture);
        if (_frame.Id != 0) UnloadRenderTexture(_frame);
        _frame = default;
    }
}
