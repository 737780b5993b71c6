using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Settings;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>
/// The game's start: reads the environment file, builds the project context, and loads the loading scene,
/// from where the start-up runs by itself on the host's frames.
/// </summary>
public sealed class GameBootstrap : IDisposable
{
    private GameBootstrap(GameContainer project, SceneManager scenes, SignalBus signal)
    {
        Project = project;
        Scenes = scenes;
        Signal = signal;
    }

    public GameContainer Project { get; }
    public SceneManager Scenes { get; }
    public SignalBus Signal { get; }

    /// <summary>
    /// An environment file that does not parse stops here with "Failed to parse environment file.", before
    /// anything is made or written.
    /// </summary>
    public static GameBootstrap Start(EngineHost host, IKeyValueStore store, ILog log, NetworkStatus network,
        string? environmentFile, IWallClock? clock = null, AppLifecycle? lifecycle = null)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(store);
        ArgumentNullException.ThrowIfNull(log);
        ArgumentNullException.ThrowIfNull(network);

        var environment = new EnvironmentData(environmentFile);
        try
        {
            environment.Init();
        }
        catch (InvalidOperationException)
        {
            log.Error(EnvironmentData.ParseFailure);
            throw;
        }

        var wallClock = clock ?? new SystemWallClock();
        TimeHelper.Clock = wallClock;
        GlobalProperties.Initialize(store);

        var signal = new SignalBus();
        var builder = new ContainerBuilder();
        builder.BindInstance(host);
        builder.BindInstance(store).As<IKeyValueStore>();
        builder.BindInstance(log).As<ILog>();
        builder.BindInstance(network);
        builder.BindInstance(wallClock).As<IWallClock>();
        builder.BindInstance(environment);
        builder.BindInstance(new DataStatus());
        builder.BindInstance(new ViewModel());
        builder.BindInstance(new PopupViewModel());
        builder.Install(new ProjectInstaller(signal));
        var project = builder.Build();

        var scenes = new SceneManager(host, project);
        scenes.Register(SceneLoader.LOADING_SCENE, () => new LoadingScene());
        scenes.Register(SceneLoader.GAME_SCENE, () => new GameScene());
        project.Resolve<SceneLoader>().Attach(scenes);

        if (lifecycle != null)
        {
            var processor = project.Resolve<AsyncProcessor>();
            lifecycle.Paused += processor.OnApplicationPause;
            lifecycle.FocusChanged += processor.OnApplicationFocus;
        }

        scenes.LoadScene(SceneLoader.LOADING_SCENE);
        return new GameBootstrap(project, scenes, signal);
    }

    public void Dispose() => Project.Dispose();
}
