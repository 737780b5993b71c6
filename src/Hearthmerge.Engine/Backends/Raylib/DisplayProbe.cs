using System.Runtime.InteropServices;

namespace Hearthmerge.Engine.Backends.Raylib;

/// <summary>
/// Checks for an X display before the window is opened: the native library crashes the process
/// instead of reporting when it has none, which would turn a clear set-up error into a segfault.
/// </summary>
internal static unsafe class DisplayProbe
{
    /// <summary>Why no window can be opened, or null when a display answers (or the platform has no such check).</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return null;
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display)) return "no display (DISPLAY is not set).";
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11)) return "libX11 is not installed.";
        try
        {
            if (!NativeLibrary.TryGetExport(x11, "XOpenDisplay", out nint openPtr)
                || !NativeLibrary.TryGetExport(x11, "XCloseDisplay", out nint closePtr))
                return "libX11 is unusable.";
            var open = (delegate* unmanaged[Cdecl]<byte*, nint>)openPtr;
            var close = (delegate* unmanaged[Cdecl]<nint, int>)closePtr;
            nint connection = open(null);
            if (connection == 0) return $"cannot connect to the display {display}.";
            close(connection);
            return null;
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }
}
