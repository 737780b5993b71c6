/*
 * Reads size, focus and close state live from Raylib's one global window, and keeps only the frame
 * cap, vsync choice, close request and last measuring time itself. A drawn frame gets its events
 * and pacing from the native swap, while a skipped one needs EndUndrawnFrame. Each
 * MeasureFrameTime call restarts the interval, so a second call in one frame returns nearly zero.
 */
using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hearthmerge.Engine.Backends.Raylib;

internal sealed class RaylibWindow : IWindow
{
    private readonly Stopwatch _stopwatch = Stopwatch.StartNew();
    private TimeSpan _lastMeasure;
    private int _targetFrameRate;
    private bool _vsync;
    private bool _closeRequested;

    public RaylibWindow(int targetFrameRate, bool vsync)
    {
        TargetFrameRate = targetFrameRate;
        // Only recorded here; the property's setter is what changes the window's flag.
        _vsync = vsync;
    }

    public Vector2 Size => new(GetScreenWidth(), GetScreenHeight());
    public bool CloseRequested => _closeRequested || WindowShouldClose();
    public bool Focused => IsWindowFocused();
    public bool Minimized => IsWindowMinimized();

    public int TargetFrameRate
    {
        get => _targetFrameRate;
        set
        {
            // Negative values become 0, meaning no cap, which also skips the wait in
            // EndUndrawnFrame.
            _targetFrameRate = Math.Max(0, value);
            SetTargetFPS(_targetFrameRate);
        }
    }

    public bool VSync
    {
        get => _vsync;
        set
        {
            // Drivers may ignore the swap interval; the frame-rate cap still holds.
            _vsync = value;
            if (value) SetWindowState(ConfigFlags.VSyncHint);
            else ClearWindowState(ConfigFlags.VSyncHint);
        }
    }

    public string Clipboard
    {
        get => GetClipboardText_() ?? "";
        set => SetClipboardText(value ?? "");
    }

    /// <summary>
    /// The first call counts from construction.
    /// </summary>
    public float MeasureFrameTime()
    {
        var now = _stopwatch.Elapsed;
        float seconds = (float)(now - _lastMeasure).TotalSeconds;
        _lastMeasure = now;
        return seconds;
    }

    public void Close() => _closeRequested = true;

    public void EndUndrawnFrame()
    {
        // Without a swap the native loop neither reads events nor keeps the frame rate; both are done here.
        PollInputEvents();
        // A cap of 60 waits about 16.7 ms.
        if (_targetFrameRate > 0) WaitTime(1.0 / _targetFrameRate);
    }
}
