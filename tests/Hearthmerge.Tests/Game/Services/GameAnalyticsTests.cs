/*
 * Runs the whole game and checks what its analytics report by reading back the event log, one JSON
 * object per line. Start may be called twice in a test: folders and store are fields, so the
 * second game is a later session of the same install. LogText flushes the log before reading it,
 * and Events picks the lines of one service and one event name. One test starts GameBootstrap
 * directly, to wait for a remote configuration answered in real time.
 */
using System.Text.Json;
using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Services.Analytics;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Hosting;
using Hearthmerge.Tests.Game.Startup;

namespace Hearthmerge.Tests.Game.Services;

/// <summary>The whole game on the headless host, read back through the event log it writes in its data folder.</summary>
public sealed class GameAnalyticsTests : IDisposable
{
    /// <summary>
    /// Inside this class the name Environment means this constant and not System.Environment. The
    /// last test searches the log for the token given here.
    /// </summary>
    private const string Environment = "{\"AdSdkKey\":\"k\",\"ProductAnalyticsToken\":\"product-token\"}";

    private readonly GameFolders _folders = new();
    private readonly MemoryKeyValueStore _store = new();
    private readonly MemoryLogSink _sink = new();
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        // Disposes in reverse order of creation, and the folders last, because the games keep
        // their event log in them.
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _folders.Dispose();
    }

    private readonly NetworkStatus _network = new();

    private (EngineHost Host, GameBootstrap Game) Start()
    {
        var run = new GameTestHost(new GameTestSetup
        {
            Folders = _folders, Store = _store, LogSink = _sink, Network = _network, Shipped = false, Environment = Environment,
            Tutorial = true, Story = true, SettleSeconds = 0f,
        });
        _owned.Add(run);
        return (run.Host, run.Game);
    }

    private string LogText(GameBootstrap game)
    {
        // The log may still hold unwritten events, so it is flushed, for up to ten seconds, before
        // the file is read; otherwise a missing line could just be a late one.
        Assert.True(game.EventLog!.Flush(TimeSpan.FromSeconds(10)));
        return File.ReadAllText(game.EventLog.FilePath);
    }

    /// <summary>
    /// One event can be logged once for each service that receives it, so the service is part of
    /// the filter; counting by name alone would give too many.
    /// </summary>
    private List<JsonElement> Events(GameBootstrap game, string service, string name) =>
        LogText(game).Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("service").GetString() == service && e.GetProperty("name").GetString() == name)
            .ToList();

    [Fact]
    public void The_first_session_reports_every_30_seconds_and_a_later_session_never_does()
    {
        var (host, game) = Start();
        // Passes the marks at 30 and 60 seconds with one second to spare and stays well short of
        // 90, hence exactly two reports.
        host.Step(61f, 0.1f);

        var reports = Events(game, "app", FirstSessionCounters.EventName);
        Assert.Equal(new[] { "30", "60" }, reports.Select(r => r.GetProperty("params").GetProperty("first_session_duration").GetString()));
        // Compares a sequence, so the order of the parameters is fixed along with their names.
        Assert.Equal(
            new[] { "first_session_duration", "first_session_upgrades_completed_counter", "first_session_villages_completed_counter",
                "first_session_gems_earned_counter", "first_session_gems_spend_counter", "first_session_ads_watched_counter" },
            reports[0].GetProperty("params").EnumerateObject().Select(p => p.Name));

        game.Dispose();
        _owned.Remove(game);
        // Removes the first session's lines, so what is read next comes from the second session
        // alone. The store stays, and with it the knowledge that this install has been started
        // before.
        File.Delete(game.EventLog!.FilePath);
        var (again, second) = Start();
        again.Step(61f, 0.1f);
        Assert.Empty(Events(second, "app", FirstSessionCounters.EventName));
    }

    [Fact]
    public void With_the_cloud_data_source_the_first_start_reports_both_content_versions_and_later_starts_only_the_current_one()
    {
        _folders.WriteContent("GameSettings.json", """{"dataSource":1}""");
        // The release id in the file named after the game version is the value that both version
        // events are expected to carry. It must be in place before the start.
        _folders.WriteContent(GameFolders.Version + ".json", """{"dataReleaseId":"content-7"}""");
        var (_, game) = Start();
        Assert.Equal(new[] { "content-7" }, Events(game, "product", OpenGameExperience.StartBucketVersionEvent)
            .Select(e => e.GetProperty("params").GetProperty("value").GetString()));
        Assert.Single(Events(game, "app", OpenGameExperience.CurrentBucketVersionEvent));

        game.Dispose();
        _owned.Remove(game);
        File.Delete(game.EventLog!.FilePath);
        var (_, second) = Start();
        // The start version belongs to the install and is reported once, whereas the current
        // version is reported at each start.
        Assert.Empty(Events(second, "app", OpenGameExperience.StartBucketVersionEvent));
        Assert.Single(Events(second, "attribution", OpenGameExperience.CurrentBucketVersionEvent));
    }

    [Fact]
    public void With_the_local_data_source_no_content_version_is_reported()
    {
        var (_, game) = Start();
        Assert.Empty(Events(game, "app", OpenGameExperience.CurrentBucketVersionEvent));
    }

    /// <summary>The whole road with the desktop's own remote configuration, answered from a worker thread in real time.</summary>
    [Theory]
    [InlineData("""{"dataSource":1}""", """{"isUseCloudData": true}""", "DataSource: Cloud")]
    [InlineData("""{"dataSource":1}""", """{"isUseCloudData": false}""", "DataSource: Local")]
    [InlineData("""{"dataSource":0}""", """{"isUseCloudData": true}""", "DataSource: Local")]
    public void The_content_download_is_tried_only_when_the_settings_asset_and_the_remote_value_both_ask_for_it(
        string settings, string remote, string expected)
    {
        _folders.WriteContent("GameSettings.json", settings);
        Directory.CreateDirectory(_folders.Data);
        File.WriteAllText(Path.Combine(_folders.Data, "remote-config.json"), remote);
        var host = new EngineHost(new HeadlessBackend());
        // Started without GameTestHost and with RemoteConfig set to null, so the game reads the
        // remote-config.json written above instead of a configuration supplied by the test.
        var game = GameBootstrap.Start(host, _store, new Log(LogLevel.Debug, _sink), new NetworkStatus(), Environment,
            _folders.Options with { RemoteConfig = null });
        _owned.Add(game);

        var remoteConfig = game.Project.Resolve<Hearthmerge.Game.Services.RemoteConfig.RemoteConfigInitializer>();
        // The answer comes from a worker in real time while the game waits for it by its own clock, so the frames
        // move that clock in small steps: a busy machine must not make the game give up on an answer on its way.
        var until = DateTime.UtcNow.AddSeconds(30);
        // Waits for both the log line and the ready flag, as either may come first. After 30 real
        // seconds the loop ends anyway, and the assertions fail instead of the test hanging.
        while (!(_sink.Entries.Any(e => e.Message.Contains("DataSource:")) && remoteConfig.IsReady.Value) && DateTime.UtcNow < until)
        {
            // Each round gives the game 1 ms and sleeps for about 2 ms, so game time runs at
            // roughly half the speed of real time or slower.
            host.RunFrame(1f / 1000f);
            Thread.Sleep(2);
        }

        Assert.Contains(_sink.Entries, e => e.Message.EndsWith(expected, StringComparison.Ordinal));
        Assert.True(remoteConfig.IsReady.Value);
    }

    [Fact]
    public void An_outage_in_the_game_scene_covers_it_reports_once_and_the_scene_plays_on_once_the_backend_is_back()
    {
        var (host, game) = Start();
        // Mounted on the host's root and not inside the scene, so it covers whichever scene is
        // current.
        var popup = Hearthmerge.Game.Services.Connectivity.CheckInternetConnection.Mount(host.Root, game.Project);
        var scene = game.Scenes.Current;

        _network.SetReachable(false);
        host.Step(3f, 0.1f);
        Assert.True(popup.IsShown);

        _network.SetReachable(true);
        host.Step(0.6f, 0.1f);
        Assert.False(popup.IsShown);
        // The same scene object shows that the outage did not cause a reload.
        Assert.Same(scene, game.Scenes.Current);
        // The services spell this event differently, with an underscore for one and a dot for the
        // other, and each must receive it exactly once.
        Assert.Single(Events(game, "app", "progression_out_of_internet"));
        Assert.Single(Events(game, "product", "progression.out_of_internet"));
    }

    /// <summary>The device key logs anyone in who has it, so no analytics line may carry it.</summary>
    [Fact]
    public void The_event_log_knows_the_player_by_the_install_id_and_never_holds_the_device_key_or_the_product_token()
    {
        var (host, game) = Start();
        // Runs just past the first report at 30 seconds, so the log holds real session events when
        // it is searched.
        host.Step(31f, 0.1f);

        string text = LogText(game);
        string deviceId = game.Project.Resolve<AppInfo>().DeviceId;
        string installId = File.ReadAllText(Path.Combine(_folders.Data, "analytics-id")).Trim();
        Assert.NotEqual(deviceId, installId);
        Assert.DoesNotContain(deviceId, text);
        Assert.DoesNotContain("product-token", text);
        // The positive half of the check: the log does identify the install, so the absence of the
        // device key is not merely the absence of any id.
        Assert.Contains(installId, text);
        Assert.Single(Events(game, "attribution", FirstSessionCounters.EventName));
    }
}
