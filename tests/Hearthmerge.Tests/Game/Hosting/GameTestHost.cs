using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Startup;

namespace Hearthmerge.Tests.Game.Hosting;

/// <summary>
/// The game's real start-up on the headless backend, in a run of its own: a throw-away data folder, a wall clock
/// stepped with the frames, the device store and the window's lifecycle. Clicks and drags go through the pointer,
/// so whatever lies over a node takes them from it as in the window.
/// </summary>
internal sealed class GameTestHost : IDisposable
{
    public const float FrameSeconds = 1f / 60f;

    private readonly GameFolders? _ownFolders;
    private readonly ManualWallClock? _steppedClock;
    private bool _disposed;

    public GameTestHost(GameTestSetup? setup = null)
    {
        setup ??= new GameTestSetup();
        Folders = setup.Folders ?? (_ownFolders = new GameFolders());
        Store = setup.Store ?? new MemoryKeyValueStore();
        Network = setup.Network ?? new NetworkStatus();
        LogSink = setup.LogSink ?? new MemoryLogSink();
        if (setup.Clock == null) _steppedClock = setup.SteppedClock ?? new ManualWallClock(DateTimeOffset.UtcNow.ToUnixTimeSeconds());
        Clock = setup.Clock ?? _steppedClock!;
        Host = new EngineHost(Backend);
        Lifecycle = new AppLifecycle(Backend.Window);
        Host.FrameStarted += _ =>
        {
            _steppedClock?.Advance(Host.Clock.UnscaledDeltaTime);
            Lifecycle.Tick();
        };

        var options = Folders.Options;
        if (setup.Shipped)
        {
            options = options with
            {
                AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
                ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
            };
        }
        if (setup.Options != null) options = setup.Options(options);
        if (!setup.Tutorial && !Store.HasKey(Hearthmerge.Game.Tutorial.TutorialStore.EnabledKey))
            Store.SetInt(Hearthmerge.Game.Tutorial.TutorialStore.EnabledKey, 0);

        Game = GameBootstrap.Start(Host, Store, new Log(LogLevel.Debug, LogSink), Network, setup.Environment, options, Clock, Lifecycle);
        if (!setup.ToGameScene) return;
        RunUntil(() => Game.Scenes.ActiveSceneIndex == SceneLoader.GameScene, "the game scene to load", 4f);
        if (setup.SettleSeconds > 0f) Host.Step(setup.SettleSeconds);
        if (setup.Story) return;
        // A new player's first start opens on the story; the test starts where the story leaves the player.
        if (Tutorial.StoryWalkthrough.PlayThrough(Host, Backend, Root)) Host.Step(1f);
    }

    public HeadlessBackend Backend { get; } = new();
    public EngineHost Host { get; }
    public AppLifecycle Lifecycle { get; }
    public GameBootstrap Game { get; }
    public GameFolders Folders { get; }
    public IKeyValueStore Store { get; }
    public NetworkStatus Network { get; }
    public IWallClock Clock { get; }
    public MemoryLogSink LogSink { get; }

    /// <summary>What the run owns beyond its container (the hub, the save gate, ...).</summary>
    public GameRun Run => Game.Run;

    public Node Root => Game.Scenes.Current!.Root;
    public MainScreenView Screen => One<MainScreenView>();

    public T One<T>() where T : class => Assert.Single(Root.DescendantsOfType<T>());

    /// <summary>A service of the current scene (which sees the project's too).</summary>
    public T Resolve<T>() where T : class => Game.Scenes.Current!.Container.Resolve<T>();

    /// <summary>A service of the project, alive across scenes.</summary>
    public T Project<T>() where T : class => Game.Project.Resolve<T>();

    /// <summary>A click on the middle of <paramref name="node"/>, then half a second for what it starts.</summary>
    public void Click(Node node)
    {
        Assert.True(node.ActiveInHierarchy, node + " is not shown");
        Backend.Input.Click(Host.Viewport.CanvasToWindow(node.CanvasCenter));
        Host.RunFrames(3);
        Host.Step(0.5f);
    }

    /// <summary>Presses on the middle of <paramref name="from"/>, drags to the middle of <paramref name="to"/> and lets go.</summary>
    public void Drag(Node from, Node to)
    {
        Assert.True(from.ActiveInHierarchy, from + " is not shown");
        Drag(from.CanvasCenter, to.CanvasCenter);
    }

    /// <summary>A drag between two points of the canvas.</summary>
    public void Drag(Vector2 fromCanvas, Vector2 toCanvas)
    {
        var viewport = Host.Viewport;
        Backend.Input.Drag(viewport.CanvasToWindow(fromCanvas), viewport.CanvasToWindow(toCanvas));
        Host.RunFrames(Backend.Input.Pending + 3);
    }

    /// <summary>
    /// Runs frames until <paramref name="condition"/> holds; fails, naming <paramref name="what"/>, when it still
    /// does not after <paramref name="seconds"/> of game time.
    /// </summary>
    public void RunUntil(Func<bool> condition, string what, float seconds = 10f)
    {
        ArgumentNullException.ThrowIfNull(condition);
        int frames = (int)MathF.Ceiling(seconds / FrameSeconds);
        if (!Host.RunUntil(condition, frames, FrameSeconds))
            Assert.Fail($"Waited {seconds:0.##} s of game time for {what}; it did not happen.");
    }

    /// <summary>Slides the board page in and lets the scroll settle.</summary>
    public void ToBoard()
    {
        Screen.ToGameBoard();
        Host.Step(1f);
        Host.RunFrames(3);
    }

    /// <summary>
    /// The game scene goes (an account switch, a reset) and comes back in the same run; then
    /// <paramref name="settleSeconds"/> of game time pass for its start-up.
    /// </summary>
    public void Reload(float settleSeconds = 0f)
    {
        Project<SceneLoader>().LoadLoadingScene();
        Host.RunFrames(2);
        RunUntil(() => Game.Scenes.ActiveSceneIndex == SceneLoader.GameScene, "the game scene to load again", 4f);
        Host.RunFrames(2);
        if (settleSeconds > 0f) Host.Step(settleSeconds);
    }

    /// <summary>Closing the window: the quit save runs, then the run is gone.</summary>
    public void Quit()
    {
        Lifecycle.Quit();
        Dispose();
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Game.Dispose();
        _ownFolders?.Dispose();
    }
}
