/*
 * Runs the started game against throw-away folders and checks which database file the local
 * backend opens. The theory writes a settings file first and then starts, because the start has to
 * find the environment already chosen. The other test plants a database under the legacy file
 * name, starts without a settings file, and looks for the old login under the production title.
 * Started hosts collect in a list and are disposed before the folders are deleted.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Platform.Backend;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Hosting;
using Microsoft.Data.Sqlite;

namespace Hearthmerge.Tests.Game.Startup;

/// <summary>The settings asset's backend environment picks the database the local backend keeps its players in.</summary>
public sealed class BackendTitleTests : IDisposable
{
    private readonly GameFolders _folders = new();
    private readonly List<IDisposable> _owned = new();

    public void Dispose()
    {
        // Newest first, and before the folders go, so no running game still holds a database
        // inside them.
        for (int i = _owned.Count - 1; i >= 0; i--) _owned[i].Dispose();
        _folders.Dispose();
    }

    private GameBootstrap Start()
    {
        var run = new GameTestHost(new GameTestSetup
        {
            Folders = _folders, Shipped = false, Environment = "{}", Tutorial = true, Story = true, SettleSeconds = 0f,
        });
        _owned.Add(run);
        return run.Game;
    }

    private string Db(string name) => Path.Combine(_folders.Data, name);

    [Theory]
    [InlineData("""{"backendEnvironment":0}""", "backend-5E1A8.db", "backend-5E1A7.db")]
    [InlineData("""{"backendEnvironment":1}""", "backend-5E1A7.db", "backend-5E1A8.db")]
    [InlineData("""{"backendEnvironment":0,"stageTitleId":"QA-3"}""", "backend-QA-3.db", "backend-5E1A8.db")]
    public void Each_backend_environment_logs_in_to_a_database_of_its_own_title(string settings, string used, string untouched)
    {
        _folders.WriteContent("GameSettings.json", settings);

        var game = Start();

        Assert.True(File.Exists(Db(used)));
        Assert.False(File.Exists(Db(untouched)));
        // The range cuts the eight characters of "backend-" and the three of ".db", so
        // "backend-5E1A8.db" leaves "5E1A8".
        Assert.Equal(used[8..^3], game.Backend.Settings.TitleId);
    }

    /// <summary>Players of builds from before titles had files of their own must keep their cloud saves.</summary>
    [Fact]
    public void Production_takes_over_the_database_of_earlier_builds_with_its_players()
    {
        // GameFolders creates only the content and assets folders, so the data folder must exist
        // before a database is opened in it.
        Directory.CreateDirectory(_folders.Data);
        var queue = new MainThreadQueue();
        using (var old = new LocalBackend(Db(GameStartOptions.LegacyBackendFileName), queue, new Log(LogLevel.Debug)))
            old.LoginWithDevice("an-earlier-device", true, _ => { }, _ => { });
        // Pooled connections keep the file open after the backend is disposed; they must be closed
        // before the start takes the file over.
        SqliteConnection.ClearAllPools();

        var game = Start();
        game.Dispose();
        _owned.Remove(game);
        SqliteConnection.ClearAllPools();

        Assert.False(File.Exists(Db(GameStartOptions.LegacyBackendFileName)));
        // Without pooling the file is released as soon as the connection is disposed, ahead of the
        // folder's deletion.
        using var db = new SqliteConnection($"Data Source={Db("backend-5E1A7.db")};Pooling=False");
        db.Open();
        using var command = db.CreateCommand();
        command.CommandText = "SELECT COUNT(*) FROM device_logins WHERE device_key = 'an-earlier-device'";
        Assert.Equal(1L, command.ExecuteScalar());
    }
}
