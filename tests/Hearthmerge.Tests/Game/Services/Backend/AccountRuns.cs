using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Services.Backend;
using Hearthmerge.Tests.Game.Startup;

namespace Hearthmerge.Tests.Game.Services.Backend;

/// <summary>
/// Whole-game runs on the headless host for the login tests: each "device" is a data folder with a store of its own,
/// and all of them share one backend database, as two devices of one player share the server.
/// </summary>
public sealed class AccountRuns : IDisposable
{
    private const string Items = "{\"Catalog\":[{\"ItemId\":\"bear_1\",\"ItemClass\":\"Collectable\"}],\"DropTables\":[]}";

    private readonly GameFolders _folders = new();
    private readonly Dictionary<string, IKeyValueStore> _stores = new(StringComparer.Ordinal);
    private AccountRun? _current;

    public AccountRuns()
    {
        _folders.WriteContent(InitialDataInstaller.ItemsCatalogFile, Items);
    }

    public string Database => Path.Combine(_folders.Root, "shared-backend.db");

    /// <summary>Every line any run logged.</summary>
    public MemoryLogSink Sink { get; } = new();

    public NetworkStatus Network { get; } = new();

    public string DataFolder(string device) => Path.Combine(_folders.Root, device);

    public IKeyValueStore Store(string device) =>
        _stores.TryGetValue(device, out var store) ? store : _stores[device] = new MemoryKeyValueStore();

    /// <summary>Starts <paramref name="device"/>'s game (ending the run before, as only one game runs at a time here).</summary>
    public AccountRun Start(string device, string? account, bool toGameScene = true)
    {
        End();
        var window = new HeadlessBackend();
        var host = new EngineHost(window);
        ScriptedBackend? scripted = null;
        ScriptedGames? games = null;
        // The games service needs the backend that the client hook makes first, so it is reached through a forwarder.
        var options = _folders.Options with
        {
            DataFolder = DataFolder(device),
            BackendDatabase = Database,
            BackendClient = local =>
            {
                scripted = new ScriptedBackend(local, host.MainThread) { Now = () => (float)host.Clock.RealTime };
                games = new ScriptedGames(account, local, host.MainThread);
                return scripted;
            },
            GamesService = new LazyGames(() => games!),
        };
        var game = GameBootstrap.Start(host, Store(device), new Log(LogLevel.Debug, Sink), Network, "{}", options);
        _current = new AccountRun(host, window, game, scripted!, games!);
        if (toGameScene) Assert.True(_current.ReachGameScene(), $"{device} did not reach the game scene");
        return _current;
    }

    public void End()
    {
        _current?.Game.Dispose();
        _current = null;
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
    }

    public void Dispose()
    {
        End();
        _folders.Dispose();
    }

    private sealed class LazyGames(Func<Hearthmerge.Platform.Games.IGamesService> target) : Hearthmerge.Platform.Games.IGamesService
    {
        public string? LocalUserId => target().LocalUserId;
        public void Activate(bool debugLogging) => target().Activate(debugLogging);
        public void Authenticate(Action<bool> onAnswer) => target().Authenticate(onAnswer);
        public void RequestServerSideAccess(bool forceRefresh, Action<string?> onAnswer) => target().RequestServerSideAccess(forceRefresh, onAnswer);
    }
}

public sealed record AccountRun(EngineHost Host, HeadlessBackend Window, GameBootstrap Game, ScriptedBackend Backend, ScriptedGames Games)
{
    public T Get<T>() where T : class => Game.Project.Resolve<T>();
    public BackendLogin Login => Get<BackendLogin>();
    public PrefsHelper Prefs => Get<PrefsHelper>();
    public int Coins
    {
        get => Get<PlayerData>().PlayerResources.Tokens.Value;
        set => Get<PlayerData>().PlayerResources.Tokens.Value = value;
    }

    public bool ReachGameScene() => Host.RunUntil(() => Game.Scenes.ActiveSceneIndex == SceneLoader.GameScene && Host.Clock.FrameCount > 0, 600);

    public bool InGameScene => Game.Scenes.ActiveSceneIndex == SceneLoader.GameScene;

    /// <summary>Some frames of real answers: the backend and the games service answer a frame later.</summary>
    public void Settle(int frames = 10) => Host.RunFrames(frames);

    /// <summary>Writes the progress now to this device and to the cloud, as the save loop's periods would.</summary>
    public void SaveBoth()
    {
        var userData = Get<UserData>();
        userData.Stamp((int)DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        Assert.True(userData.SaveLocalUserData());
        bool saved = false;
        userData.SaveResourceData(Get<PlayerData>(), () => saved = true);
        Settle(3);
        Assert.True(saved);
    }

    public void SaveLocal()
    {
        var userData = Get<UserData>();
        userData.Stamp((int)DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        Assert.True(userData.SaveLocalUserData());
    }
}
