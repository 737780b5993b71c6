/*
 * Tests LocalRemoteConfig, which combines the backend's remote_config table with an optional JSON
 * file. The constructor builds a database with two known values in a folder of its own, and tests
 * add a file, cut reachability or point at a missing database. Values pass through two steps,
 * fetch and then activate, which the Fetched helper joins for tests that do not examine the gap
 * between them.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Platform.Backend;
using Hearthmerge.Platform.RemoteConfig;
using Microsoft.Data.Sqlite;

namespace Hearthmerge.Tests.Platform.RemoteConfig;

public sealed class LocalRemoteConfigTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hm-remote-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();
    /// <summary>
    /// Read through the lambda in Make on demand, so a test can cut the connection after the config
    /// exists.
    /// </summary>
    private bool _reachable = true;

    public LocalRemoteConfigTests()
    {
        Directory.CreateDirectory(_folder);
        // The backend makes the table; the values are put there as a maintainer would.
        using (new LocalBackend(Database, new MainThreadQueue(), new Log(LogLevel.Debug))) { }
        // The backend above is already disposed, and its table must exist before this insert.
        // Without pooling, the connection closes fully when the constructor ends.
        using var db = new SqliteConnection($"Data Source={Database};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "INSERT INTO remote_config (key, value) VALUES ('isUseCloudData', 'true'), ('InterstitialsMinLevel', '3')";
        command.ExecuteNonQuery();
    }

    private string Database => Path.Combine(_folder, "backend-T.db");
    /// <summary>
    /// This property hides the File class inside the tests, so file calls here need the full
    /// System.IO.File name.
    /// </summary>
    private string File => Path.Combine(_folder, LocalRemoteConfig.FileName);

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        Directory.Delete(_folder, recursive: true);
    }

    private LocalRemoteConfig Make() => new(Database, File, () => _reachable, new Log(LogLevel.Debug, _sink));

    private static async Task<LocalRemoteConfig> Fetched(LocalRemoteConfig config)
    {
        await config.FetchAsync(TimeSpan.Zero);
        await config.ActivateAsync();
        return config;
    }

    [Fact]
    public async Task Values_come_from_the_backends_table_and_the_file_in_the_data_folder_wins_over_it()
    {
        System.IO.File.WriteAllText(File, """{"InterstitialsMinLevel": 4, "EnableInterstitials": true, "note": "x"}""");

        var config = await Fetched(Make());

        // JSON numbers and booleans come back as text, 4 as "4" and true as "true", and an unknown
        // key gives an empty string.
        Assert.Equal(("true", "4", "true", "x", ""),
            (config.GetValue("isUseCloudData"), config.GetValue("InterstitialsMinLevel"), config.GetValue("EnableInterstitials"),
                config.GetValue("note"), config.GetValue("ConstantSourceCooldown")));
        // Two table keys plus three file keys, with InterstitialsMinLevel in both, make four.
        Assert.Equal(4, config.AllValues.Count);
    }

    [Fact]
    public async Task Fetched_values_are_read_only_once_activated()
    {
        var config = Make();
        await config.FetchAsync(TimeSpan.Zero);
        // The fetch has succeeded, yet its values stay hidden until activation.
        Assert.Equal("", config.GetValue("isUseCloudData"));
        Assert.True(await config.ActivateAsync());
        Assert.Equal("true", config.GetValue("isUseCloudData"));
    }

    [Theory]
    [InlineData("{not json")]
    [InlineData("[1, 2]")]
    [InlineData("""{"isUseCloudData": false, "nested": {"a": 1}}""")]
    public async Task A_broken_file_is_skipped_whole_with_one_line_and_the_table_still_serves(string text)
    {
        System.IO.File.WriteAllText(File, text);

        var config = await Fetched(Make());

        Assert.Equal("true", config.GetValue("isUseCloudData"));
        Assert.Single(_sink.MessagesAt(LogLevel.Error), m => m.Contains(LocalRemoteConfig.FileName));
    }

    [Fact]
    public async Task While_the_backend_is_unreachable_a_fetch_fails_and_the_active_values_stay()
    {
        var config = await Fetched(Make());
        _reachable = false;

        // The failure reaches the caller as an IOException, and the values activated earlier must
        // survive it.
        await Assert.ThrowsAsync<IOException>(() => config.FetchAsync(TimeSpan.Zero));
        Assert.Equal("true", config.GetValue("isUseCloudData"));
    }

    [Fact]
    public async Task A_missing_database_serves_no_values_rather_than_failing()
    {
        var config = await Fetched(new LocalRemoteConfig(Path.Combine(_folder, "none.db"), null, () => true, new Log(LogLevel.Debug)));
        Assert.Empty(config.AllValues);
        // Opening a missing SQLite file creates it by default, so this guards against a mere read
        // leaving an empty database behind.
        Assert.False(System.IO.File.Exists(Path.Combine(_folder, "none.db")));
    }
}
