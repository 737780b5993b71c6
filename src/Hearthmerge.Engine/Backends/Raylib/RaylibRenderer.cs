using System.Numerics;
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

    private readonly List<Texture2D> _textures = new();
    private readonly Stack<RectF> _clips = new();
    private readonly uint _whiteTexture;
    private RenderTexture2D _frame;
    private CanvasViewport _viewport = CanvasViewport.Fit(EngineHost.ReferenceCanvas, EngineHost.ReferenceCanvas);
    private bool _inFrame;
    private bool _hasFrame;
    private long _frameIndex;

    public RaylibRenderer(string? defaultFontPath)
    {
        _whiteTexture = Rlgl.GetTextureIdDefault();
        // Widgets mirror and flip quads freely; culling would drop half of them.
        Rlgl.DisableBackfaceCulling();
        _defaultFont = defaultFontPath == null
            ? RaylibFontFace.BuiltIn()
            : RaylibFontFace.TryLoad(defaultFontPath)
              ?? throw new InvalidOperationException($"Could not read the default font {defaultFontPath}.");
    }

    /// <summary>How long the last frame's swap took, with the wait for the frame-rate cap and the event poll.</summary>
    public TimeSpan LastPresentTime { get; private set; }

    public void BeginFrame(CanvasViewport viewport, EngineColor clear)
    {
        if (_inFrame) EndFrame();
        _viewport = viewport;
        _frameIndex++;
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
        uint textureId = TextureId(texture);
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

    private uint TextureId(TextureHandle texture)
    {
        int index = texture.Id - 1;
        return index >= 0 && index < _textures.Count ? _textures[index].Id : _whiteTexture;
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

    public TextureHandle? LoadTexture(string path)
    {
        if (!File.Exists(path)) return null;
        var texture = Raylib_cs.Raylib.LoadTexture(path);
        if (!IsTextureValid(texture)) return null;
        // Sprites are authored for the full canvas and usually shown smaller; mipmaps keep them from shimmering.
        GenTextureMipmaps(ref texture);
        SetTextureFilter(texture, TextureFilter.Trilinear);
        SetTextureWrap(texture, TextureWrap.Clamp);
        _textures.Add(texture);
        return new TextureHandle(_textures.Count, texture.Width, texture.Height);
    }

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
        _defaultFont.Dispose();
        foreach (var font in _fonts) font?.Dispose();
        _fonts.Clear();
        foreach (var texture in _textures) UnloadTexture(texture);
        _textures.Clear();
        if (_frame.Id != 0) UnloadRenderTexture(_frame);
        _frame = default;
    }
}
