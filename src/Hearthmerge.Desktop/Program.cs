using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Backends.Raylib;

namespace Hearthmerge.Desktop;

public static class Program
{
    public static int Main(string[] args)
    {
        var options = DesktopOptions.Parse(args, Environment.CurrentDirectory, out string error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(DesktopOptions.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(DesktopOptions.Usage);
            return 0;
        }

        string fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        string regular = Path.Combine(fonts, "Quicksand-Regular.ttf");
        string bold = Path.Combine(fonts, "Quicksand-Bold.ttf");
        if (!File.Exists(regular) || !File.Exists(bold))
            return Fail($"the game's fonts are missing from {fonts}.");

        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(new RaylibBackendOptions
            {
                Width = options.Width,
                Height = options.Height,
                DefaultFontPath = regular,
            });
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return Fail(e.Message);
        }

        using (backend)
        {
            var titleFont = backend.Renderer.LoadFont(bold);
            if (titleFont == null) return Fail($"could not read {bold}.");

            var host = new EngineHost(backend);
            var loading = host.Root.Add(new LoadingScreen(titleFont.Value, FontHandle.Default));
            // Nothing to load yet; the bar still fills at its own pace.
            loading.Progress = 1f;

            host.Run(options.Frames ?? int.MaxValue);

            if (options.ScreenshotPath != null && !backend.Renderer.SaveScreenshot(options.ScreenshotPath))
                return Fail($"could not write the screenshot {options.ScreenshotPath}.");
        }
        return 0;
    }

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"Hearthmerge could not run: {message}");
        return 1;
    }
}
