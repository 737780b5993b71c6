/*
 * Run reads the options, prepares a root folder and hands over to Play, which opens the backend,
 * store, host and game in that order and waits for the game scene. From there one of two loops
 * takes over: a measured run of a fixed number of frames, timed in Play itself, or PlayToEnd,
 * which stops on the player's progress or a limit. Both loops ask the scripted player for its next
 * touch before they run a frame, and both report from the same log sink. The result is an exit
 * code: 0 for success, 1 for a start or an end not reached, 2 for bad arguments.
 */
using System.Diagnostics;
using System.Globalization;
using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Backends.Raylib;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Scenes;

namespace Hearthmerge.Benchmarks.Play;

/// <summary>
/// Starts the whole game on a fresh save in a temporary folder, plays it by script for some minutes of game time
/// at a fixed 60 frames a second (stepped as fast as the machine goes), and prints memory, frame cost and what was
/// played. Usage: scripted-play [--minutes N] [--window] [--cloud] [--keep DIR]. With --cloud the content's data
/// source is the cloud one, while remote configuration keeps to the shipped content (frames stepped this fast would
/// outrun a real download); --keep leaves the run's data folder, its event log among it, in DIR. With --to-end it
/// plays on until the content runs out (or --max-hours of game time have passed) and prints the minutes of game time
/// each village took; --fps sets the frames per second of game time.
/// </summary>
public static class PlaySession
{
    public const string Command = "scripted-play";
    private const float DefaultFrameSeconds = 1f / 60f;
    /// <summary>
    /// Counted in frames, so the real time allowed depends on --fps: 600 frames are at least 10
    /// seconds at 60 a second and 60 seconds at 10.
    /// </summary>
    private const int StartFrameLimit = 600;

    public static int Run(IReadOnlyList<string> args)
    {
        double minutes = 10;
        bool window = false;
        bool cloud = false;
        string? keep = null;
        double maxHours = 40;
        bool toEnd = false;
        float frameSeconds = DefaultFrameSeconds;
        for (int i = 0; i < args.Count; i++)
        {
            // A value is taken by ++i inside the condition, so when it fails to parse or is out of
            // range, i already points at it and the chain goes on with the value. The usage
            // message then names the value: --fps 5 reports '5', not '--fps'.
            if (args[i] == "--window") window = true;
            else if (args[i] == "--to-end") toEnd = true;
            else if (args[i] == "--max-hours" && i + 1 < args.Count
                     && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out double h) && h > 0) maxHours = h;
            else if (args[i] == "--fps" && i + 1 < args.Count
                     && int.TryParse(args[++i], NumberStyles.Integer, CultureInfo.InvariantCulture, out int fps) && fps is >= 10 and <= 240) frameSeconds = 1f / fps;
            else if (args[i] == "--cloud") cloud = true;
            else if (args[i] == "--keep" && i + 1 < args.Count) keep = Path.GetFullPath(args[++i]);
            else if (args[i] == "--minutes" && i + 1 < args.Count
                     && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out double m) && m > 0) minutes = m;
            else
            {
                Console.Error.WriteLine($"Usage: {Command} [--minutes N] [--window] [--cloud] [--keep DIR] [--fps N] [--to-end [--max-hours H]]; '{args[i]}' is not understood.");
                return 2;
            }
        }

        string root = keep ?? Path.Combine(Path.GetTempPath(), "hearthmerge-play-" + Guid.NewGuid().ToString("N"));
        // A kept folder from an earlier run would bring its save along, so the whole of DIR is
        // deleted first, whatever it holds.
        if (keep != null && Directory.Exists(keep)) Directory.Delete(keep, recursive: true);
        Directory.CreateDirectory(root);
        try
        {
            // With --to-end the limit comes from the hours, 40 by default and so 2400 minutes, and
            // --minutes has no effect.
            return Play(root, toEnd ? maxHours * 60 : minutes, window, cloud, toEnd, frameSeconds);
        }
        finally
        {
            // Play has returned or thrown by now and its using blocks have disposed the store, so
            // the database inside the folder is no longer held open by it.
            if (keep == null) Directory.Delete(root, recursive: true);
        }
    }

    private static int Play(string root, double minutes, bool window, bool cloud, bool toEnd, float frameSeconds)
    {
        var sink = new CountingLogSink();
        using var logSink = new Log(LogLevel.Warning, sink);
        ILog log = logSink;
        var backend = ScriptedWindowBackend.Open(window, out var input);

        using (backend)
        using (var store = new SqliteKeyValueStore(Path.Combine(root, "prefs.db"), log))
        {
            var host = new EngineHost(backend);
            // Failures inside routines and tweens end up in the log, and so in the error count and
            // the first errors printed at the end.
            host.Routines.OnError = e => log.Error($"A routine failed: {e}");
            host.Tweens.OnError = e => log.Error($"A tween failed: {e}");
            var clock = new SteppedWallClock(DateTimeOffset.UtcNow);
            // The game's wall clock follows game time instead of the machine's: 60 frames of 1/60
            // s move it one second, however quickly they were stepped. Timers based on dates
            // therefore agree with the frames played.
            host.FrameStarted += _ => clock.Advance(host.Clock.UnscaledDeltaTime);
            string? environment = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Environment.json"));

            var startClock = Stopwatch.StartNew();
            var options = new GameStartOptions(Path.Combine(root, "data"));
            // Has to come before the game starts, since it writes the content and the remote
            // configuration file the options point to.
            if (cloud) options = CloudContent(root, options);
            using var game = GameBootstrap.Start(host, store, log, new NetworkStatus(), environment, options, clock);
            if (!StartInRealTime(host, game, frameSeconds))
            {
                Console.Error.WriteLine($"The game scene did not load within {StartFrameLimit} frames.");
                return 1;
            }
            // One frame with the game scene active, so that the start time covers it.
            host.RunFrame(frameSeconds);
            double startMs = startClock.Elapsed.TotalMilliseconds;

            // Needs the running scene: the constructor throws if there is no current one, and
            // looks up the main screen in it.
            var player = new ScriptedPlayer(host, input, game);
            if (toEnd) return PlayToEnd(host, player, minutes, sink, startMs, frameSeconds);
            // Ten minutes at 60 frames a second give 36,000 frames; rounding absorbs the inexact
            // float value of 1/60.
            int frames = (int)Math.Round(minutes * 60 / frameSeconds);
            var frameTimes = new double[frames];
            var watch = new Stopwatch();
            var whole = Stopwatch.StartNew();
            for (int f = 0; f < frames; f++)
            {
                player.BeforeFrame();
                // Restarted after the script has chosen its touch, so searching the board counts
                // towards the whole run but not towards the frame times.
                watch.Restart();
                host.RunFrame(frameSeconds);
                frameTimes[f] = watch.Elapsed.TotalMilliseconds;
            }
            whole.Stop();

            using var self = Process.GetCurrentProcess();
            self.Refresh();
            long peak = self.PeakWorkingSet64;
            // Read before the forced collection below, so that it still includes garbage not yet
            // collected.
            long managed = GC.GetTotalMemory(forceFullCollection: false);
            long managedAfterCollect = GC.GetTotalMemory(forceFullCollection: true);
            // Sorting turns positions into percentiles: of 36,000 frames the median is at index
            // 18,000, p99 at 35,640 and the maximum last. The order of play is lost from here on.
            Array.Sort(frameTimes);

            Console.WriteLine(FormattableString.Invariant($"scripted play, {(window ? "real window" : "headless")} backend"));
            Console.WriteLine(FormattableString.Invariant($"  start to game scene: {startMs:F0} ms (in-process, game start to first game frame)"));
            Console.WriteLine(FormattableString.Invariant(
                $"  frames: {frames} ({frames * frameSeconds / 60:F1} min of game time) in {whole.Elapsed.TotalSeconds:F1} s of wall time"));
            Console.WriteLine(FormattableString.Invariant(
                $"  frame time: mean {frameTimes.Average():F3} ms, median {frameTimes[frames / 2]:F3} ms, p99 {frameTimes[(int)(frames * 0.99)]:F3} ms, max {frameTimes[^1]:F1} ms"));
            Console.WriteLine(FormattableString.Invariant(
                $"  memory: peak working set {peak / 1048576.0:F1} MB, managed heap {managed / 1048576.0:F1} MB ({managedAfterCollect / 1048576.0:F1} MB after a full collection), {GC.CollectionCount(2)} gen-2 collections"));
            Console.WriteLine($"  played: {player.Counts}");
            Console.WriteLine($"  log: {sink.Warnings} warnings, {sink.Errors} errors");
            foreach (string e in sink.FirstErrors) Console.WriteLine($"    error: {e}");
            return 0;
        }
    }

    /// <summary>
    /// The start runs at the window's pace: remote configuration answers from a worker thread in real time, and
    /// frames stepped faster than that would reach its time-out before it could.
    /// </summary>
    private static bool StartInRealTime(EngineHost host, GameBootstrap game, float frameSeconds)
    {
        for (int frame = 0; frame < StartFrameLimit; frame++)
        {
            if (game.Scenes.ActiveSceneIndex == SceneLoader.GameScene) return true;
            host.RunFrame(frameSeconds);
            Thread.Sleep(TimeSpan.FromSeconds(frameSeconds));
        }
        // The loop checks before each frame, so the last frame's outcome is checked here.
        return game.Scenes.ActiveSceneIndex == SceneLoader.GameScene;
    }

    /// <summary>A copy of the shipped content set to the cloud data source; remote configuration says not to download.</summary>
    private static GameStartOptions CloudContent(string root, GameStartOptions options)
    {
        string content = Path.Combine(root, "content");
        Directory.CreateDirectory(content);
        // Takes only the files directly in the folder. Copy does not overwrite, which relies on
        // Run having made a fresh root.
        foreach (string file in Directory.GetFiles(options.ContentFolder)) File.Copy(file, Path.Combine(content, Path.GetFileName(file)));
        string settings = Path.Combine(content, "GameSettings.json");
        // A plain text match: the setting must be spelled exactly so, with one space after the
        // colon, or the text stays as it was.
        File.WriteAllText(settings, File.ReadAllText(settings).Replace("\"dataSource\": 0", "\"dataSource\": 1", StringComparison.Ordinal));
        // On a fresh root the data folder does not exist yet, and writing the file below needs it.
        Directory.CreateDirectory(options.DataFolder);
        File.WriteAllText(Path.Combine(options.DataFolder, "remote-config.json"), "{\"isUseCloudData\": false}");
        return options with { ContentFolder = content };
    }

    /// <summary>Plays until the end-of-content screen opens or the time runs out; one line per village.</summary>
    private static int PlayToEnd(EngineHost host, ScriptedPlayer player, double maxMinutes, CountingLogSink sink, double startMs,
        float frameSeconds)
    {
        // The host's clock has already run through the start, so all times reported are taken
        // relative to this moment.
        double start = host.Clock.Time;
        // Each entry holds a village and the second it began; the next entry's start doubles as
        // its end.
        var villages = new List<(int Village, double StartedAt)> { (player.Village, 0) };
        int frames = 0;
        var whole = Stopwatch.StartNew();
        double limit = start + maxMinutes * 60;
        // The player sets the flag in BeforeFrame, so the frame of that same pass still runs
        // before the loop ends.
        while (!player.ReachedEndOfContent && host.Clock.Time < limit)
        {
            player.BeforeFrame();
            host.RunFrame(frameSeconds);
            frames++;
            if (player.Village != villages[^1].Village) villages.Add((player.Village, host.Clock.Time - start));
            // A progress line for every 30 minutes of game time, about 108,000 frames at 60 a
            // second.
            if (frames % (int)(30 * 60 / frameSeconds) == 0)
                Console.WriteLine(FormattableString.Invariant($"  ... {(host.Clock.Time - start) / 60:F0} min of game time, {whole.Elapsed.TotalSeconds:F0} s of wall time: {player.Describe()}"));
        }
        whole.Stop();
        double end = host.Clock.Time - start;

        Console.WriteLine(FormattableString.Invariant($"scripted play from a new game to the end of content, headless backend, {1f / frameSeconds:F0} frames a second"));
        Console.WriteLine(FormattableString.Invariant($"  start to game scene: {startMs:F0} ms"));
        Console.WriteLine(FormattableString.Invariant(
            $"  frames: {frames} ({end / 60:F1} min of game time) in {whole.Elapsed.TotalSeconds:F1} s of wall time"));
        for (int i = 0; i < villages.Count; i++)
        {
            var (village, from) = villages[i];
            // Only the last village can be unfinished. With starts at 0 and 1800 s and a stop at
            // 3000 s, the first took 30.0 minutes and the second 20.0, marked as not finished
            // unless the content ran out.
            bool finished = i + 1 < villages.Count || player.ReachedEndOfContent;
            double to = i + 1 < villages.Count ? villages[i + 1].StartedAt : end;
            Console.WriteLine(FormattableString.Invariant(
                $"  village {village}: {(to - from) / 60:F1} min of game time (from {from / 60:F1} to {to / 60:F1}){(finished ? "" : ", not finished")}"));
        }
        Console.WriteLine(player.ReachedEndOfContent
            ? FormattableString.Invariant($"  end of content reached after {end / 60:F1} min of game time")
            : FormattableString.Invariant($"  stopped after {end / 60:F1} min of game time, before the end of content"));
        Console.WriteLine($"  played: {player.Counts}");
        Console.WriteLine($"  log: {sink.Warnings} warnings, {sink.Errors} errors");
        foreach (string e in sink.FirstErrors) Console.WriteLine($"    error: {e}");
        // Running out of time gives 1, so a calling script can tell it from a completed
        // playthrough.
        return player.ReachedEndOfContent ? 0 : 1;
    }
}
