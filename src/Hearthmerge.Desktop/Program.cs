using System.Diagnostics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Raylib;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Services.Backend;
using Hearthmerge.Game.Services.Connectivity;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Screens.Warnings;

namespace Hearthmerge.Desktop;

public static class Program
{
    private const string EnvironmentFileName = "Environment.json";
    private const int MinimisedFrameRate = 10;
    private const int MaxCoveredFrames = 8;
    private const string StartupProfileFile = "startup.jitprofile";
    private const int MaxUncappedFrames = 120;
    private const double CoveredDrawInterval = 1.0 / 60;

    public static int Main(string[] args)
    {
        double enteredMainMs = SinceProcessStartMs();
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

        if (options.ScreenshotFolderProblem() is { } screenshotProblem)
        {
            Console.Error.WriteLine($"Hearthmerge could not run: {screenshotProblem}");
            return 2;
        }

        string fonts = Path.Combine(AppContext.BaseDirectory, "assets", "fonts");
        string regular = Path.Combine(fonts, "Quicksand-Regular.ttf");
        string bold = Path.Combine(fonts, "Quicksand-Bold.ttf");
        if (!File.Exists(regular) || !File.Exists(bold))
            return Fail($"the game's fonts are missing from {fonts}.");

        // Before the window and before any save is read: a second game on the same folder would overwrite this one's.
        var paths = new AppPaths();
        // The methods the last start compiled are compiled again on spare cores while this one runs.
        if (paths.Problem == null && !options.BareWindow)
        {
            System.Runtime.ProfileOptimization.SetProfileRoot(paths.DataFolder);
            System.Runtime.ProfileOptimization.StartProfile(StartupProfileFile);
        }
        using var folderLock = DataFolderLock.Acquire(paths.DataFolder);
        if (folderLock.State == DataFolderLockState.HeldElsewhere)
        {
            Console.Error.WriteLine($"Hearthmerge is already running (data folder {paths.DataFolder}).");
            return 3;
        }
        string? folderProblem = paths.Problem ?? (folderLock.State == DataFolderLockState.Unavailable ? folderLock.Problem : null);

        var fileSink = FileLogSink.TryOpen(paths.LogFile, out string? logProblem);
        using var logSinks = fileSink == null
            ? new Log(LogLevel.Info, new ConsoleLogSink())
            : new Log(LogLevel.Info, new ConsoleLogSink(), fileSink);
        ILog log = logSinks;
        if (logProblem != null) log.Warning($"The log file {paths.LogFile} cannot be opened ({logProblem}); logging to the console only");
        if (folderProblem != null) log.Error($"The data folder {paths.DataFolder} cannot be written ({folderProblem}); progress will not be saved");
        // Opened while the window opens, and before any frame is drawn, so a wait on another program's lock
        // never freezes a drawn frame.
        var opening = Task.Run(() => new SqliteKeyValueStore(paths.PrefsFile, log));
        var content = new ShippedContent(Path.Combine(AppContext.BaseDirectory, "content"), log);
        if (!options.BareWindow) InitialDataInstaller.PrefetchTables(content);

        RaylibBackend backend;
        try
        {
            backend = new RaylibBackend(new RaylibBackendOptions
            {
                Width = options.Width,
                Height = options.Height,
                DefaultFontPath = regular,
                PrefetchFonts = options.BareWindow ? [] : [bold, Path.Combine(fonts, GameStartOptions.FallbackFont + ".ttf")],
            });
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            opening.Wait();
            opening.Result.Dispose();
            return Fail(e.Message);
        }
        using var store = opening.GetAwaiter().GetResult();

        if (options.BareWindow)
        {
            using (backend)
            {
                new EngineHost(backend).RunFrame(0);
                PrintStartup("bare window", enteredMainMs);
            }
            return 0;
        }

        using (backend)
        {
            var titleFont = backend.Renderer.LoadFont(bold);
            if (titleFont == null) return Fail($"could not read {bold}.");

            var host = new EngineHost(backend);
            // A fault in a routine, a tween, a main-thread job or a frame listener is logged and the frame goes on;
            // once the game is up the crash log records it too.
            Action<Exception>? recordFault = null;
            host.OnError = e =>
            {
                log.Error($"A frame callback failed: {e}");
                recordFault?.Invoke(e);
            };
            var lifecycle = new AppLifecycle(backend.Window);
            host.FrameStarted += _ => lifecycle.Tick();
            // A minimised window shows nothing; a few frames a second keep its timers and a quit request answered.
            int frameRate = backend.Window.TargetFrameRate;
            lifecycle.Paused += paused => backend.Window.TargetFrameRate = paused ? MinimisedFrameRate : frameRate;
            // Under the loading cover the start-up's steps each wait for the next frame's answers; uncapped,
            // those frames follow each other at once. A cover that stays (no network) goes back to the cap.
            int uncappedFrames = 0;
            void Uncap()
            {
                uncappedFrames = MaxUncappedFrames;
                backend.Window.TargetFrameRate = 0;
            }
            void Recap()
            {
                uncappedFrames = 0;
                if (!lifecycle.IsPaused) backend.Window.TargetFrameRate = frameRate;
            }
            host.FrameStarted += _ =>
            {
                if (uncappedFrames > 0 && --uncappedFrames == 0) Recap();
            };
            Uncap();

            var network = new NetworkStatus();
            if (options.Offline) network.SetReachable(false);
            using var offlineSwitch = new OfflineSwitch(() => host.MainThread.Post(() =>
            {
                network.SetReachable(!network.IsReachable);
                log.Info(network.IsReachable ? "The backend is reachable again" : "The backend is switched off");
            }));

            // The loading screen covers the scenes until the game scene is up, and again on a return to loading.
            // It stays over the game scene's first frame: the scene's end-of-frame start-up (the village's
            // background, the art laid over its shapes) runs then, so the first frame a player sees has its art.
            // Scenes go in beneath it. Made before the game is set up, so its title is rasterised meanwhile.
            var loading = host.Root.Add(new LoadingScreen(titleFont.Value, FontHandle.Default));
            host.Prepare();

            GameBootstrap game;
            try
            {
                game = GameBootstrap.Start(host, store, log, network, ReadEnvironmentFile(),
                    new GameStartOptions(paths.DataFolder)
                    {
                        Content = content,
                        TestAccount = options.Account ?? NonEmpty(Environment.GetEnvironmentVariable("HEARTHMERGE_ACCOUNT")),
                        BackendDatabase = options.BackendDatabase ?? NonEmpty(Environment.GetEnvironmentVariable("HEARTHMERGE_BACKEND_DB")),
                        DebugPanel = options.Debug || Environment.GetEnvironmentVariable("HEARTHMERGE_DEBUG") == "1",
                    }, new SystemWallClock(), lifecycle);
                if (options.BackendDown) game.Backend.IsReachable = false;
            }
            catch (InvalidOperationException e)
            {
                return Fail(e.Message);
            }

            using (game)
            {
                // A crash is written to the crash log before the process goes.
                var analytics = game.Analytics;
                recordFault = e => analytics.SetExceptionEvent(e, fatal: false);
                AppDomain.CurrentDomain.UnhandledException += (_, e) =>
                {
                    if (e.ExceptionObject is Exception crash) analytics.SetExceptionEvent(crash, fatal: true);
                };
                bool revealPending = false;
                long revealedAt = -1;
                int coveredFrames = 0;
                game.Scenes.SceneLoaded += index =>
                {
                    revealPending = index == SceneLoader.GameScene;
                    revealedAt = -1;
                    coveredFrames = 0;
                    if (!revealPending)
                    {
                        loading.SetActive(true);
                        Uncap();
                    }
                    loading.Progress = revealPending ? 1f : 0.6f;
                };
                host.EndOfFrame += () =>
                {
                    if (!revealPending) return;
                    // Textures are read at their first draw, under the cover. It lifts once the frame that draws what
                    // the first frame's end-of-frame start-up added has been drawn and all it asked for is uploaded,
                    // so the next frame, the first one seen, has every picture.
                    coveredFrames++;
                    if (coveredFrames < MaxCoveredFrames) backend.Renderer.FinishTextureLoads();
                    if ((backend.Renderer.TexturesLoading > 0 || coveredFrames < 2) && coveredFrames < MaxCoveredFrames) return;
                    coveredFrames = 0;
                    revealPending = false;
                    Recap();
                    loading.SetActive(false);
                    revealedAt = host.Clock.FrameCount;
                };
                // Uncapped frames under the loading cover show nothing new worth a swap each: one shown frame per
                // display refresh keeps the bar moving, the others only run the steps and ask for the scene's art.
                long lastDrawn = 0;
                bool drawing = false;
                host.SkipDraw = () =>
                {
                    drawing = uncappedFrames == 0 || lastDrawn == 0
                        || Stopwatch.GetElapsedTime(lastDrawn).TotalSeconds >= CoveredDrawInterval;
                    return !drawing;
                };
                host.EndOfFrame += () =>
                {
                    if (drawing) lastDrawn = Stopwatch.GetTimestamp();
                };
                loading.Progress = 0.6f;
                var saveHealth = game.Project.Resolve<SaveHealth>();
                if ((folderProblem != null ? "the data folder cannot be written" : store.Problem) is { } startProblem)
                    saveHealth.Failed(startProblem);
                host.Root.Add(new SaveWarningBanner(saveHealth, FontHandle.Default));
                CheckInternetConnection.Mount(host.Root, game.Project);
                ServerUnreachableView.Mount(host.Root, game.Project);
                if (options.ExitOnGameScene) QuitAfterFirstGameFrame(host, () => revealedAt, enteredMainMs);

                var frameTimes = options.FrameTimes ? new FrameTimes(host, () => backend.LastPresentTime) : null;
                using var quitSignals = new QuitSignals(() => host.MainThread.Post(() => host.QuitRequested = true));
                // Taken as the loop ends, so the quit's closing frame is not among the measured ones.
                string? frameSummary = null;
                if (frameTimes != null) lifecycle.Quitting += () => frameSummary = frameTimes.Summary();
                // The first frame shown has the loading screen's text.
                backend.Renderer.FinishTextureLoads();
                AppLoop.Run(host, lifecycle, options.Frames ?? int.MaxValue);
                if (frameSummary != null) Console.WriteLine(frameSummary);

                if (options.ScreenshotPath != null && !backend.Renderer.SaveScreenshot(options.ScreenshotPath))
                    return Fail($"could not write the screenshot {options.ScreenshotPath}.");
            }
            store.Flush();
        }
        return 0;
    }

    private static void QuitAfterFirstGameFrame(EngineHost host, Func<long> revealedAt, double enteredMainMs)
    {
        bool printed = false;
        // The frame after the loading screen went is the first one that draws the game.
        host.EndOfFrame += () =>
        {
            long revealed = revealedAt();
            if (printed || revealed < 0 || host.Clock.FrameCount <= revealed) return;
            printed = true;
            PrintStartup("game scene", enteredMainMs);
            host.QuitRequested = true;
        };
    }

    /// <summary>Measured from the process start, so the runtime's own start-up is counted too.</summary>
    private static double SinceProcessStartMs()
    {
        using var self = Process.GetCurrentProcess();
        return (DateTime.Now - self.StartTime).TotalMilliseconds;
    }

    private static void PrintStartup(string what, double enteredMainMs) =>
        Console.WriteLine(FormattableString.Invariant(
            $"startup {what}: {SinceProcessStartMs():F0} ms since process start (Main entered at {enteredMainMs:F0} ms)"));

    /// <summary>The environment file ships with the content; a game without one runs with empty keys.</summary>
    private static string? ReadEnvironmentFile()
    {
        string path = Path.Combine(AppContext.BaseDirectory, "content", EnvironmentFileName);
        return File.Exists(path) ? File.ReadAllText(path) : null;
    }

    private static string? NonEmpty(string? text) => string.IsNullOrWhiteSpace(text) ? null : text;

    private static int Fail(string message)
    {
        Console.Error.WriteLine($"Hearthmerge could not run: {message}");
        return 1;
    }
}
