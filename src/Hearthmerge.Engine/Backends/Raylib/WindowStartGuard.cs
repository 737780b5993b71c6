using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Hearthmerge.Engine.Backends.Raylib;

/// <summary>
/// The native library carries on after its windowing layer failed to start and then crashes inside the
/// same call, so there is no return to check. Its log is the only word of the failure: while the window
/// starts, that line stops the process with the same message a missing display gets, instead of a segfault.
/// </summary>
internal static unsafe class WindowStartGuard
{
    private const string StartFailed = "GLFW: Failed to initialize GLFW";

    // The native log calls back into a static method; it can carry no instance.
    private static string? _display;

    public static void Watch(string display)
    {
        _display = display;
        Raylib_cs.Raylib.SetTraceLogCallback(&OnLog);
    }

    public static void Stop()
    {
        _display = null;
    }

    /// <summary>What the process prints and exits with when the window layer refused to start.</summary>
    public static string Message(string display) =>
        "Hearthmerge could not run: " + RaylibBackend.CouldNotOpen + DisplayProbe.RefusedMessage(display);

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        string text = Raylib_cs.Logging.GetLogMessage((nint)format, (nint)args);
        Console.Error.WriteLine($"{(TraceLogLevel)level switch { TraceLogLevel.Error => "ERROR", TraceLogLevel.Fatal => "FATAL", TraceLogLevel.Warning => "WARNING", _ => "INFO" }}: {text}");
        if (_display == null || new string(format) != StartFailed) return;
        Console.Error.WriteLine(Message(_display));
        Console.Error.Flush();
        Environment.Exit(1);
    }
}
