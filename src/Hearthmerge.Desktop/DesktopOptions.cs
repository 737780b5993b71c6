using System.Globalization;

namespace Hearthmerge.Desktop;

/// <summary>The command line: how long to run, where to write the last frame, how big a window.</summary>
internal sealed record DesktopOptions
{
    public const string Usage =
        "Usage: Hearthmerge [--frames N] [--screenshot FILE] [--size WIDTHxHEIGHT] [--offline] [--debug] [--account NAME] [--backend-db FILE] [--backend-down] [--exit-on-game-scene | --bare-window] [--frame-times]\n" +
        "  --frames N            quit after N frames\n" +
        "  --screenshot FILE     write the last frame to FILE as PNG\n" +
        "  --size WxH            open the window at W by H pixels (default 540x960)\n" +
        "  --offline             start with the game's server unreachable; kill -USR1 <pid> switches it back and forth\n" +
        "  --debug               the debug panel with its cheats (also HEARTHMERGE_DEBUG=1)\n" +
        "  --account NAME        sign in to the games service as the test account NAME (or set HEARTHMERGE_ACCOUNT)\n" +
        "  --backend-db FILE     keep the backend's database in FILE, which other data folders may share (or set HEARTHMERGE_BACKEND_DB)\n" +
        "  --backend-down        start with the network up but the game's server not answering\n" +
        "  --exit-on-game-scene  quit after the first drawn frame of the game and print the time since the process started\n" +
        "  --bare-window         open the window, draw one empty frame, close, and print the time since the process started\n" +
        "  --frame-times         on exit print the median and 99th percentile of the main thread's work per frame";

    public int? Frames { get; init; }

    /// <summary>Absolute path of the PNG to write on exit.</summary>
    public string? ScreenshotPath { get; init; }

    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public bool ShowHelp { get; init; }

    /// <summary>Start-up timing: the game quits once its first game frame is drawn.</summary>
    public bool ExitOnGameScene { get; init; }

    /// <summary>The backend starts unreachable, to see the game without its server.</summary>
    public bool Offline { get; init; }

    /// <summary>The developer's debug panel in the game scene.</summary>
    public bool Debug { get; init; }

    /// <summary>The games-service test account; null runs signed out.</summary>
    public string? Account { get; init; }

    /// <summary>A backend database shared with other data folders; null keeps the data folder's own.</summary>
    public string? BackendDatabase { get; init; }

    /// <summary>The network is up but the backend does not answer, so the login's retries run out.</summary>
    public bool BackendDown { get; init; }

    /// <summary>Start-up timing baseline: the window alone, without the game.</summary>
    public bool BareWindow { get; init; }

    /// <summary>Frame timing: the main thread's work per frame, without the wait for the next one, printed on exit.</summary>
    public bool FrameTimes { get; init; }

    /// <summary>Reads the arguments; relative screenshot paths resolve against <paramref name="workingDirectory"/>.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, string workingDirectory, out string error)
    {
        var options = new DesktopOptions();
        error = "";
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            string name = arg;
            string? value = null;
            int eq = arg.IndexOf('=');
            if (arg.StartsWith("--", StringComparison.Ordinal) && eq > 2)
            {
                name = arg[..eq];
                value = arg[(eq + 1)..];
            }

            if (name is "--help" or "-h")
            {
                options = options with { ShowHelp = true };
                continue;
            }
            if (name == "--offline" && value == null)
            {
                options = options with { Offline = true };
                continue;
            }
            if (name == "--debug" && value == null)
            {
                options = options with { Debug = true };
                continue;
            }
            if (name == "--frame-times" && value == null)
            {
                options = options with { FrameTimes = true };
                continue;
            }
            if (name == "--backend-down" && value == null)
            {
                options = options with { BackendDown = true };
                continue;
            }
            if (name is "--exit-on-game-scene" or "--bare-window")
            {
                if (value != null)
                {
                    error = $"{name} takes no value.";
                    return null;
                }
                options = name == "--bare-window" ? options with { BareWindow = true } : options with { ExitOnGameScene = true };
                if (options is { BareWindow: true, ExitOnGameScene: true })
                {
                    error = "--exit-on-game-scene and --bare-window time different things; pick one.";
                    return null;
                }
                continue;
            }
            if (name is not ("--frames" or "--screenshot" or "--size" or "--account" or "--backend-db"))
            {
                error = $"Unknown option '{arg}'.";
                return null;
            }
            if (value == null)
            {
                if (i + 1 >= args.Count)
                {
                    error = $"{name} needs a value.";
                    return null;
                }
                value = args[++i];
            }

            switch (name)
            {
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames < 1)
                    {
                        error = $"--frames wants a whole number of at least 1, not '{value}'.";
                        return null;
                    }
                    options = options with { Frames = frames };
                    break;
                case "--screenshot":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--screenshot needs a file name.";
                        return null;
                    }
                    options = options with { ScreenshotPath = Path.GetFullPath(value, workingDirectory) };
                    break;
                case "--account":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--account needs a name.";
                        return null;
                    }
                    options = options with { Account = value.Trim() };
                    break;
                case "--backend-db":
                    if (string.IsNullOrWhiteSpace(value))
                    {
                        error = "--backend-db needs a file name.";
                        return null;
                    }
                    options = options with { BackendDatabase = Path.GetFullPath(value, workingDirectory) };
                    break;
                case "--size":
                    if (!TryParseSize(value, out int width, out int height))
                    {
                        error = $"--size wants WIDTHxHEIGHT such as 1200x700, not '{value}'.";
                        return null;
                    }
                    options = options with { Width = width, Height = height };
                    break;
            }
        }
        return options;
    }

    /// <summary>
    /// Why the screenshot cannot be written, or null. Checked before the run: a typo in the folder should
    /// not cost a whole run, nor leave a folder made by mistake.
    /// </summary>
    public string? ScreenshotFolderProblem()
    {
        if (ScreenshotPath == null) return null;
        string? folder = Path.GetDirectoryName(ScreenshotPath);
        if (string.IsNullOrEmpty(folder) || Directory.Exists(folder)) return null;
        return File.Exists(folder)
            ? $"the screenshot folder {folder} is a file."
            : $"the screenshot folder {folder} does not exist.";
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        if (x <= 0) return false;
        const int min = 64, max = 16384;
        return int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= min and <= max && height is >= min and <= max;
    }
}
