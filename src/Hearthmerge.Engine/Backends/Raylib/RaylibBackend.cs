using Hearthmerge.Engine.Assets;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hearthmerge.Engine.Backends.Raylib;

/// <summary>
/// The desktop backend: one resizable OpenGL window with its renderer, mouse input and audio device.
/// Opening it is a set-up step, so failures throw; everything afterwards degrades quietly.
/// </summary>
public sealed class RaylibBackend : IBackend
{
    // The native library drives a single global window.
    private static RaylibBackend? _open;

    /// <summary>The start of every window error, so a refused display reads like a missing one.</summary>
    public const string CouldNotOpen = "Could not open the window: ";

    private readonly RaylibWindow _window;
    private readonly RaylibRenderer _renderer;
    private readonly RaylibInput _input = new();
    private readonly RaylibAudio _audio;
    private bool _disposed;

    public RaylibBackend(RaylibBackendOptions? options = null)
    {
        options ??= new RaylibBackendOptions();
        if (options.Width <= 0 || options.Height <= 0)
            throw new ArgumentOutOfRangeException(nameof(options), $"Window size {options.Width}x{options.Height} is not positive.");
        if (_open != null) throw new InvalidOperationException("A window is already open.");
        // The fonts are read and measured on workers while the window opens; they need no graphics context.
        // Atlases are rasterised one at a time, off the drawing thread: a scene's dozen take a few milliseconds
        // each, and side by side on every core their scratch memory would pile up at the same moment.
        var rasterising = new ConcurrentExclusiveSchedulerPair(TaskScheduler.Default, 1).ConcurrentScheduler;
        var faces = new FontFaceCache<RaylibFontFace>(path => RaylibFontFace.TryLoad(path, rasterising));
        if (options.DefaultFontPath != null) faces.Prefetch(options.DefaultFontPath);
        foreach (string path in options.PrefetchFonts) faces.Prefetch(path);
        try
        {
            OpenWindow(options);
        }
        catch
        {
            faces.Dispose();
            throw;
        }
        _open = this;

        try
        {
            SetExitKey(KeyboardKey.Null);
            SetWindowMinSize(90, 160);
            _window = new RaylibWindow(options.TargetFrameRate, options.VSync);
            _renderer = new RaylibRenderer(faces, options.DefaultFontPath);
            _audio = new RaylibAudio(options.Audio);
        }
        catch
        {
            faces.Dispose();
            CloseWindow();
            _open = null;
            throw;
        }
    }

    private static void OpenWindow(RaylibBackendOptions options)
    {
        using (var display = DisplayProbe.Open())
        {
            if (display.Problem is { } problem) throw new InvalidOperationException(CouldNotOpen + problem);

            SetTraceLogLevel(TraceLogLevel.Warning);
            // Left to itself the native loop stops inside the frame while the window is minimised, so the game
            // could never see the minimise, run its pause save, or answer a quit; the app's lifecycle pauses it instead.
            var flags = ConfigFlags.ResizableWindow | ConfigFlags.AlwaysRunWindow;
            if (options.VSync) flags |= ConfigFlags.VSyncHint;
            SetConfigFlags(flags);
            WindowStartGuard.Watch(display.Display);
            try
            {
                InitWindow(options.Width, options.Height, options.Title);
            }
            finally
            {
                WindowStartGuard.Stop();
            }
        }
        if (!IsWindowReady())
            throw new InvalidOperationException(CouldNotOpen + "is there a display with OpenGL 3.3?");
    }

    public IWindow Window => _window;
    public IRenderer Renderer => _renderer;
    public IInputSource Input => _input;
    public IAudioBackend Audio => _audio;

    /// <summary>The last frame's swap, wait for the frame-rate cap and event poll: the part of a frame that is not work.</summary>
    public TimeSpan LastPresentTime => _renderer.LastPresentTime;

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _audio.Dispose();
        _renderer.Dispose();
        CloseWindow();
        _open = null;
    }
}
