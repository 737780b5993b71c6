using System.Numerics;

namespace Hearthmerge.Engine.Backends.Headless;

/// <summary>A window that exists only in memory; tests set its size and focus.</summary>
public sealed class HeadlessWindow : IWindow
{
    public Vector2 Size { get; set; } = new(540, 960);
    public bool CloseRequested { get; set; }
    public bool Focused { get; set; } = true;
    public bool Minimized { get; set; }
    public int TargetFrameRate { get; set; } = 60;
    public bool VSync { get; set; }
    public string Clipboard { get; set; } = "";
    public float FrameTime { get; set; } = 1f / 60f;

    public float MeasureFrameTime() => FrameTime;

    public void Close() => CloseRequested = true;
}
