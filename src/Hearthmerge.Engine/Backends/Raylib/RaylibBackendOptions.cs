namespace Hearthmerge.Engine.Backends.Raylib;

/// <summary>How the desktop window opens.</summary>
public sealed record RaylibBackendOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "Hearthmerge";
    public int TargetFrameRate { get; init; } = 60;
    public bool VSync { get; init; } = true;

    /// <summary>TTF drawn for <see cref="FontHandle.Default"/>; null keeps the small built-in bitmap font.</summary>
    public string? DefaultFontPath { get; init; }

    /// <summary>TTFs the game loads later; they are read on worker threads while the window opens.</summary>
    public IReadOnlyList<string> PrefetchFonts { get; init; } = [];

    /// <summary>False skips the audio device entirely, as if none existed.</summary>
    public bool Audio { get; init; } = true;
}
