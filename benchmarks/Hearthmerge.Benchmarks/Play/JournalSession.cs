using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Backends.Raylib;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Data.Saving;

namespace Hearthmerge.Benchmarks.Play;

/// <summary>
/// Scripted play in real time on a data folder that outlives the process, for kill tests. Every frame it writes
/// to standard output, with the wall-clock milliseconds, a digest of the progress in play ("P") whenever it
/// changes, and a digest of the progress in the store ("W") whenever a save changes that. "save-digest" prints
/// the digest of what the store holds, so after a kill the lost play is the play journalled after the save.
/// With --quit-after-order S it closes the game S seconds after the first order it hands in, the way closing the
/// window does, and writes the digest of the progress in play at that moment ("Q").
/// Usage: journal-play --data DIR [--window] [--seconds N] [--quit-after-order S]; save-digest --data DIR.
/// </summary>
public static class JournalSession
{
    public const string Command = "journal-play";
    public const string DigestCommand = "save-digest";
    private const float FrameSeconds = 1f / 60f;
    private const int StartFrameLimit = 1200;

    public static int Run(IReadOnlyList<string> args)
    {
        string? data = null;
        bool window = false;
        double seconds = 3600;
        double? quitAfterOrder = null;
        for (int i = 0; i < args.Count; i++)
        {
            if (args[i] == "--window") window = true;
            else if (args[i] == "--quit-after-order" && i + 1 < args.Count
                     && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out double q) && q >= 0) quitAfterOrder = q;
            else if (args[i] == "--data" && i + 1 < args.Count) data = args[++i];
            else if (args[i] == "--seconds" && i + 1 < args.Count
                     && double.TryParse(args[++i], NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0) seconds = s;
            else return Usage(args[i]);
        }
        if (data == null) return Usage("--data is missing");
        return Play(Path.GetFullPath(data), window, seconds, quitAfterOrder);
    }

    public static int PrintDigest(IReadOnlyList<string> args)
    {
        if (args.Count != 2 || args[0] != "--data") return Usage(string.Join(' ', args));
        string data = Path.GetFullPath(args[1]);
        using var log = new Log(LogLevel.Error, new ConsoleLogSink());
        using var store = new SqliteKeyValueStore(Path.Combine(data, "prefs.db"), log);
        var texts = SaveKeys.All.ToDictionary(k => k, k => store.GetString(k, ""), StringComparer.Ordinal);
        Console.WriteLine(Digest(texts));
        return 0;
    }

    /// <summary>The progress in a save: every part but the player info, whose stamps change with each write.</summary>
    public static string Digest(IReadOnlyDictionary<string, string> texts)
    {
        var all = new StringBuilder();
        foreach (string key in SaveKeys.All)
            if (key != SaveKeys.PlayerInfo) all.Append(key).Append('=').Append(texts.GetValueOrDefault(key) ?? "").Append('\n');
        return Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(all.ToString())))[..16];
    }

    private static int Usage(string problem)
    {
        Console.Error.WriteLine($"Usage: {Command} --data DIR [--window] [--seconds N] [--quit-after-order S] | {DigestCommand} --data DIR; '{problem}' is not understood.");
        return 2;
    }

    private static int Play(string data, bool window, double seconds, double? quitAfterOrder)
    {
        Directory.CreateDirectory(data);
        using var log = new Log(LogLevel.Warning, new ConsoleLogSink());
        var backend = ScriptedWindowBackend.Open(window, out var input);

        using (backend)
        using (var store = new SqliteKeyValueStore(Path.Combine(data, "prefs.db"), log))
        {
            var host = new EngineHost(backend);
            string environment = File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "content", "Environment.json"));
            var lifecycle = new AppLifecycle(backend.Window);
            using var game = GameBootstrap.Start(host, store, log, new NetworkStatus(), environment, new GameStartOptions(data),
                new SystemWallClock(), lifecycle);
            var pace = Stopwatch.StartNew();
            long frame = 0;
            if (!host.RunUntil(() => game.Scenes.ActiveSceneIndex == SceneLoader.GameScene, StartFrameLimit, FrameSeconds))
            {
                Console.Error.WriteLine($"The game scene did not load within {StartFrameLimit} frames.");
                return 1;
            }
            host.RunFrame(FrameSeconds);
            var userData = game.Project.Resolve<UserData>();
            var player = new ScriptedPlayer(host, input, game);
            Console.WriteLine($"S {Now()}");
            string? played = null;
            string? stored = null;
            int frames = (int)Math.Round(seconds * 60);
            int quitFrame = -1;
            for (int f = 0; f < frames; f++)
            {
                player.BeforeFrame();
                host.RunFrame(FrameSeconds);
                long now = Now();
                if (quitAfterOrder is { } wait && quitFrame < 0 && player.Counts.TasksCompleted > 0) quitFrame = f + (int)Math.Round(wait * 60);
                if (f == quitFrame)
                {
                    lifecycle.Quit();
                    Console.WriteLine($"Q {now} {Digest(userData.CurrentSave())} {player.Counts.TasksCompleted}");
                    return 0;
                }
                string p = Digest(userData.CurrentSave());
                if (p != played) Console.WriteLine($"P {now} {played = p}");
                string w = Digest(SaveKeys.All.ToDictionary(k => k, k => store.GetString(k, ""), StringComparer.Ordinal));
                if (w != stored) Console.WriteLine($"W {now} {stored = w}");
                // Real time: a kill at a wall-clock moment must find the game where a player's would be.
                frame++;
                double ahead = frame * FrameSeconds * 1000 - pace.Elapsed.TotalMilliseconds;
                if (ahead > 1) Thread.Sleep((int)ahead);
            }
            Console.WriteLine($"E {Now()} {player.Counts}");
            return 0;
        }
    }

    private static long Now() => DateTimeOffset.UtcNow.ToUnixTimeMilliseconds();
}
