using System.Runtime.InteropServices;

namespace Hearthmerge.Engine.Backends.Raylib;

/// <summary>
/// Checks for an X display before the window is opened: the native library crashes the process
/// instead of reporting when it has none, which would turn a clear set-up error into a segfault.
/// The probe's connection stays open until the window is up: an X server resets when its last client
/// leaves, and a probe that left first would make the server refuse the window's own connection.
/// </summary>
internal sealed unsafe class DisplayProbe : IDisposable
{
    private nint _x11;
    private nint _connection;
    private delegate* unmanaged[Cdecl]<nint, int> _close;

    private DisplayProbe() { }

    /// <summary>Why no window can be opened, or null when a display answers (or the platform has no such check).</summary>
    public string? Problem { get; private set; }

    /// <summary>The display the window will connect to, for messages.</summary>
    public string Display { get; private set; } = "";

    public static DisplayProbe Open()
    {
        var probe = new DisplayProbe();
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return probe;
        probe.Display = Environment.GetEnvironmentVariable("DISPLAY") ?? "";
        probe.Problem = probe.Connect();
        return probe;
    }

    public void Dispose()
    {
        if (_connection != 0) _close(_connection);
        _connection = 0;
        if (_x11 != 0) NativeLibrary.Free(_x11);
        _x11 = 0;
    }

    private string? Connect()
    {
        if (string.IsNullOrEmpty(Display)) return "no display (DISPLAY is not set).";
        if (!NativeLibrary.TryLoad("libX11.so.6", out _x11)) return "libX11 is not installed.";
        if (!NativeLibrary.TryGetExport(_x11, "XOpenDisplay", out nint openPtr)
            || !NativeLibrary.TryGetExport(_x11, "XCloseDisplay", out nint closePtr))
            return "libX11 is unusable.";
        var open = (delegate* unmanaged[Cdecl]<byte*, nint>)openPtr;
        _close = (delegate* unmanaged[Cdecl]<nint, int>)closePtr;
        _connection = open(null);
        return _connection == 0 ? RefusedMessage(Display) : null;
    }

    public static string RefusedMessage(string display) => $"cannot connect to the display {display}.";
}
