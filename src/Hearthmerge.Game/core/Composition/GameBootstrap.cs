/*
 * Assembles one running game and later takes it down. Start reads the environment and settings,
 * opens the local backend, binds the engine, platform and game services into one container, builds
 * it, and then loads the loading scene. Objects that need each other are made apart and joined
 * after the build: the login link gets its login, and the scene loader gets its scene manager. The
 * run is made current early in Start, and Dispose hands that place back to the run before it. The
 * returned object also keeps what lies beside the container, such as the HTTP client and the
 * backend, so that Dispose can close it.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Audio;
using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Download;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Game.Services.Analytics;
using Hearthmerge.Platform.Analytics;
using Hearthmerge.Platform.Backend;
using Hearthmerge.Platform.RemoteConfig;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>
/// The game's start: reads the environment file, builds the project context, and loads the loading scene,
/// from where the start-up runs by itself on the host's frames.
/// </summary>
public sealed class GameBootstrap : IDisposable
{
    private readonly LocalBackend _backend;
    private readonly ContentHttpClient _contentHttp;
    private readonly AppLifecycle? _lifecycle;
    /// <summary>
    /// Kept from construction so that Dispose can unhook it. Removing a handler works only on the
    /// same instance Start subscribed, so the container has to give one AsyncProcessor to both
    /// resolves.
    /// </summary>
    private readonly AsyncProcessor _processor;
    private readonly LocalAnalytics? _localAnalytics;
    /// <summary>
    /// The run that was current when this one started, if there was one. When B starts while A is
    /// current, B keeps A here and disposing B hands it back.
    /// </summary>
    private readonly GameRun? _previousRun;

    private GameBootstrap(GameContainer project, SceneManager scenes, SignalBus signal, LocalBackend backend,
        ContentHttpClient contentHttp, AppLifecycle? lifecycle, LocalAnalytics? localAnalytics, GameRun run, GameRun? previousRun)
    {
        Run = run;
        _previousRun = previousRun;
        _localAnalytics = localAnalytics;
        _contentHttp = contentHttp;
        Project = project;
        Scenes = scenes;
        Signal = signal;
        _backend = backend;
        _lifecycle = lifecycle;
        _processor = project.Resolve<AsyncProcessor>();
    }

    public GameContainer Project { get; }

    /// <summary>What this run owns beyond the container's services; current for the flow that started it.</summary>
    public GameRun Run { get; }
    public SceneManager Scenes { get; }
    public SignalBus Signal { get; }
    public LocalBackend Backend => _backend;

    /// <summary>The desktop's event log, when this run writes one (not when the options bring their own services).</summary>
    public EventLog? EventLog => _localAnalytics?.EventLog;

    public AnalyticsManager Analytics => Project.Resolve<AnalyticsManager>();

    /// <summary>
    /// An environment file that does not parse stops here with "Failed to parse environment file.", before
    /// anything is made or written.
    /// </summary>
    public static GameBootstrap Start(EngineHost host, IKeyValueStore store, ILog log, NetworkStatus network,
        string? environmentFile, GameStartOptions options, IWallClock? clock = null, AppLifecycle? lifecycle = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(network);
        ArgumentNullException.ThrowIfNull(options);

        var builder = new ContainerBuilder();
        try
        {
            // Comes first and outside the larger try below, because at this point there is no run
            // to leave and no backend to close. The exception is logged and passed on unchanged.
            builder.Install(new EnvironmentDataInstaller(environmentFile));
        }
        catch (InvalidOperationException)
        {
            log.Error(EnvironmentData.ParseFailure);
            throw;
        }

        // One clock serves the run, the prefs, the save archive, the desktop's analytics and its
        // notifications, so a clock passed in by the caller governs them together.
        var wallClock = clock ?? new SystemWallClock();
        var run = new GameRun(wallClock) { IsDebugPanel = options.DebugPanel };
        // From here the new run is current, and the one it displaced must be kept for the matching
        // Leave, either in the catch below or in Dispose.
        var previousRun = GameRun.Enter(run);
        run.Globals.Initialize(store);

        var paths = new AppPaths(options.DataFolder);
        var app = new AppInfo(paths, log);
        // An overriding version reaches the AppVersion binding, the content cache and the initial
        // data; the AppInfo bound beside them is not changed by it.
        string version = options.AppVersion ?? app.Version;
        var settings = new GameSettings(new BackendSettings());
        // The settings must be filled before the next steps: the title and environment choose the
        // database file, the backend takes its own settings from them, and the content cache takes
        // its key. This file is read from the content folder even when the options bring tables
        // that were read early.
        GameSettingsAsset.ApplyTo(settings, ReadContentFile(options.ContentFolder, GameSettingsAsset.FileName, log), log);
        // A database named in the options wins and is used as it is, with a relative path resolved
        // against the working directory. Null or an empty string falls back to the title's own
        // file.
        string backendFile = options.BackendDatabase is { Length: > 0 } shared
            ? Path.GetFullPath(shared)
            : BackendDatabase(paths.DataFolder, settings, log);
        var backend = new LocalBackend(backendFile, host.MainThread, log, () => network.IsReachable,
            settings: settings.BackendSettings);
        var sprites = new SpriteLibrary(host.Backend.Renderer, options.AssetsRoot, log);
        var reactivePrefs = new ReactivePrefRegistry();
        var prefs = new PrefsHelper(store, wallClock, new Platform.Credentials.ProtectedFileStore(paths.DataFolder, log));
        // ResetGameCommand gives this registry to its device wipe together with the prefs, so
        // tracking is what hands these reactive values to it.
        reactivePrefs.Track(prefs.CloseGameDataInSec);
        reactivePrefs.Track(run.Globals.IsPiggyStarted);
        reactivePrefs.Track(run.Globals.IsPiggyFistTimeFull);
        reactivePrefs.Track(run.Globals.PiggyBankGems);
        reactivePrefs.Track(run.Globals.PiggyBankPreviousGems);
        // Bound below while still empty, so that services can take an IBackendLogin before the
        // login exists. Calling it before Connect throws.
        var loginLink = new BackendLoginLink();

        var signal = new SignalBus();
        var localAnalytics = options.Analytics == null
            ? new LocalAnalytics(Path.Combine(paths.DataFolder, LocalAnalytics.FolderName), log, wallClock)
            : null;
        // Declared outside the try so that the catch can dispose it; it is still null when the
        // failure came before it was made.
        ContentHttpClient? contentHttp = null;
        GameContainer project;
        try
        {
            builder.BindInstance(host);
            builder.BindInstance(host.Clock);
            builder.BindInstance(store).As<IKeyValueStore>();
            builder.BindInstance(log).As<ILog>();
            builder.BindInstance(network);
            builder.BindInstance(wallClock).As<IWallClock>();
            builder.BindInstance(app);
            builder.BindInstance(new AppVersion(version));
            // A client from the options stands in only for IBackendClient. The games service, the
            // test store and the remote configuration's reachability check below still use the
            // local backend directly. A factory that returns null also leaves the local backend in
            // place.
            builder.BindInstance(options.BackendClient?.Invoke(backend) ?? backend).As<IBackendClient>();
            builder.BindInstance(options.GamesService ?? new Platform.Games.LocalGamesService(options.TestAccount, backend, host.MainThread, log))
                .As<Platform.Games.IGamesService>();
            builder.BindInstance(new Platform.Store.TestStore(host, backend, log)).As<Platform.Store.IPurchaseStore>();
            builder.BindInstance(loginLink).As<IBackendLogin>();
            builder.BindInstance(sprites);
            var fonts = new FontLibrary(host.Backend.Renderer, options.AssetsRoot, log, GameStartOptions.DefaultFont);
            // A fallback font the host already has is kept, so the library is asked for one only
            // when there is none.
            host.FallbackFont ??= fonts.Get(GameStartOptions.FallbackFont);
            builder.BindInstance(fonts);
            builder.BindInstance(new SpriteLoader(sprites));
            builder.BindInstance(new AudioPlayer(host.Backend.Audio, options.AssetsRoot, log));
            builder.BindInstance(run);
            builder.BindInstance(run.Globals);
            builder.BindInstance(run.Random);
            builder.BindInstance(run.SaveGate);
            builder.BindInstance(new SaveRequests());
            builder.BindInstance(new SaveArchive(Path.Combine(paths.DataFolder, SaveArchive.FolderName), wallClock, log));
            builder.BindInstance(new SaveHealth(paths.DataFolder));
            builder.BindInstance(prefs);
            builder.BindInstance(reactivePrefs);
            // The null-forgiving mark holds because the local analytics are made exactly when the
            // options bring none.
            builder.BindInstance(options.Analytics ?? localAnalytics!.Services);
            builder.BindInstance(AnalyticsInstallId.LoadOrCreate(paths.DataFolder, log));
            builder.BindInstance(options.Notifications ?? new Platform.Notifications.DesktopNotifications(wallClock,
                new Platform.Notifications.FreedesktopNotificationSink(log: log), log)).As<Platform.Notifications.ILocalNotifications>();
            builder.BindInstance(host.MainThread);
            builder.BindSingle<AnalyticsManager>().As<IAnalytics>();
            builder.BindSingle<StateCurrentVillage>().As<ICurrentVillage>();
            builder.BindSingle<StoredTermsConsent>().As<ITermsConsent>();
            builder.Install(new SettingsInstaller(settings));
            // The reachability check runs each time it is called, so it follows later changes, and
            // it needs both the network and the backend to be up.
            builder.BindInstance(options.RemoteConfig ?? new LocalRemoteConfig(backendFile,
                Path.Combine(paths.DataFolder, LocalRemoteConfig.FileName), () => network.IsReachable && backend.IsReachable, log));
            builder.BindSingle<DownloadableContent>();
            builder.BindInstance(new ContentCache(paths.DataFolder, version,
                ContentCipher.FromHex(settings.ContentDelivery.CacheKey), log));
            contentHttp = new ContentHttpClient(host.MainThread, settings.ContentDelivery);
            builder.BindInstance(contentHttp).As<IContentHttp>();
            builder.Install(new GameModelInstaller());
            // The installers below share this one source, whether it was started early by the
            // caller or is made here.
            var shipped = options.Content ?? new ShippedContent(options.ContentFolder, log);
            builder.Install(new InitialDataInstaller(shipped, version));
            builder.Install(new PlayerDataInstaller());
            builder.Install(new IAPProductsInstaller(shipped));
            builder.Install(new ChainOffersInstaller(shipped));
            builder.Install(new CoinsEventInstaller(shipped));
            builder.Install(new StoryTableInstaller(shipped));
            builder.Install(new ContextualOffersInstaller(shipped));
            builder.Install(new ProjectInstaller(signal));
            project = builder.Build();
            // The offer and event tables join the release after the game's own content.
            project.Resolve<DownloadableContent>()
                .Add(ContextualOffersInstaller.FileName, project.Resolve<Offers.Content.OffersLists>())
                .Add(CoinsEventInstaller.FileName, project.Resolve<Offers.Content.CoinsEventData>());
        }
        catch
        {
            // The run is already current and the backend open, so a failed binding or build has to
            // undo both before the exception goes on.
            GameRun.Leave(run, previousRun);
            contentHttp?.Dispose();
            backend.Dispose();
            localAnalytics?.Dispose();
            throw;
        }
        // Has to follow the build, which makes the login available, and come before the loading
        // scene, from where the start-up runs. Connect accepts only one call.
        loginLink.Connect(project.Resolve<Services.Backend.BackendLogin>());

        var scenes = new SceneManager(host, project);
        scenes.Register(SceneLoader.LoadingScene, () => new LoadingScene());
        scenes.Register(SceneLoader.GameScene, () => new GameScene());
        // The scene manager needs the finished container, so the loader inside that container can
        // be given the manager only now.
        project.Resolve<SceneLoader>().Attach(scenes);

        // Without a lifecycle, Start hooks up neither pause and focus events nor the save
        // manager's attachment.
        if (lifecycle != null)
        {
            var processor = project.Resolve<AsyncProcessor>();
            lifecycle.Paused += processor.OnApplicationPause;
            lifecycle.FocusChanged += processor.OnApplicationFocus;
            project.Resolve<SaveManager>().Attach(lifecycle);
        }

        // Left to the end because the scene needs its registration, the connected login and the
        // attached save manager in place.
        scenes.LoadScene(SceneLoader.LoadingScene);
        return new GameBootstrap(project, scenes, signal, backend, contentHttp, lifecycle, localAnalytics, run, previousRun);
    }

    /// <summary>The backend title's database; saves from before titles had their own files move to production's.</summary>
    private static string BackendDatabase(string dataFolder, GameSettings settings, ILog log)
    {
        string path = Path.Combine(dataFolder, GameStartOptions.BackendFileName(settings.BackendTitleId));
        string legacy = Path.Combine(dataFolder, GameStartOptions.LegacyBackendFileName);
        // The old file moves only for production, and only when the title has no file yet. Stage
        // beside a backend.db gets its own path and leaves the old file alone; production with
        // both files uses the title's and ignores the old one.
        if (settings.BackendEnvironment != GameEnvironment.Prod || File.Exists(path) || !File.Exists(legacy)) return path;
        try
        {
            File.Move(legacy, path);
            log.Info($"The backend's players moved to {Path.GetFileName(path)}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The backend's database could not move to {Path.GetFileName(path)} ({e.Message}); it stays where it is");
            // Playing on from the old file keeps its players within reach. As the title's file
            // still does not exist, the next start tries the move again.
            return legacy;
        }
    }

    /// <summary>A shipped file's text; null when it is not there or cannot be read, with one line for the latter.</summary>
    private static string? ReadContentFile(string folder, string fileName, ILog log)
    {
        string path = Path.Combine(folder, fileName);
        try
        {
            return File.Exists(path) ? File.ReadAllText(path) : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"{fileName} could not be read ({e.Message})");
            return null;
        }
    }

    public void Dispose()
    {
        // Unhooked first, so that no pause or focus event reaches the processor once its container
        // is disposed.
        if (_lifecycle != null)
        {
            _lifecycle.Paused -= _processor.OnApplicationPause;
            _lifecycle.FocusChanged -= _processor.OnApplicationFocus;
        }
        try
        {
            // The container goes first, while the HTTP client, the backend and the event log are
            // still open for services that use them as they close. The finally block closes those
            // even when this throws.
            Project.Dispose();
        }
        finally
        {
            _contentHttp.Dispose();
            _backend.Dispose();
            _localAnalytics?.Dispose();
            // Left until after the disposals above, so that they still happen with this run as the
            // current one.
            GameRun.Leave(Run, _previousRun);
        }
    }
}
