using System.Numerics;

namespace Hearthmerge.Engine.Backends;

/// <summary>The desktop window, or its headless stand-in.</summary>
public interface IWindow
{
    /// <summary>Client size in pixels.</summary>
    Vector2 Size { get; }

    bool CloseRequested { get; }
    bool Focused { get; }
    bool Minimized { get; }
    int TargetFrameRate { get; set; }
    bool VSync { get; set; }
    string Clipboard { get; set; }

    /// <summary>Seconds since the previous call, measured by the backend.</summary>
    float MeasureFrameTime();

    void Close();

    /// <summary>Ends a frame that draws nothing: reads the window's events and waits out the frame-rate cap.</summary>
    void EndUndrawnFrame() { }
}
