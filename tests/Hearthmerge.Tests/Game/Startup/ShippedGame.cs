using Hearthmerge.Engine;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Tests.Game.Startup;

/// <summary>
/// The whole game with its shipped content and art on the headless host, at the game scene of a new player.
/// Taps go through the pointer, so whatever lies over a button takes the tap from it as in the window.
/// Tests using it belong to the global-state collection.
/// </summary>
internal sealed class ShippedGame : IDisposable
{
    private readonly GameFolders _folders = new();

    /// <param name="clock">The wall clock of saved deadlines and energy; the system's when null.</param>
    /// <param name="tutorial">Whether the new player's tutorial runs; off, the device has it switched off, as for a player past it.</param>
    public ShippedGame(IWallClock? clock = null, bool tutorial = false)
    {
        Host = new EngineHost(Backend);
        Lifecycle = new AppLifecycle(Backend.Window);
        Host.FrameStarted += _ => Lifecycle.Tick();
        var options = _folders.Options with
        {
            AssetsRoot = Path.Combine(AppContext.BaseDirectory, "assets"),
            ContentFolder = Path.Combine(AppContext.BaseDirectory, "content"),
        };
        if (!tutorial) Store.SetInt(Hearthmerge.Game.Tutorial.TutorialStore.EnabledKey, 0);
        Game = GameBootstrap.Start(Host, Store, new Log(LogLevel.Debug, new MemoryLogSink()),
            new NetworkStatus(), "{\"AdSdkKey\":\"k\",\"ProductAnalyticsToken\":\"t\"}", options,
            clock, Lifecycle);
        Assert.True(Host.RunUntil(() => Game.Scenes.ActiveSceneIndex == SceneLoader.GameScene, 120));
        Host.Step(1f);
    }

    public HeadlessBackend Backend { get; } = new();

    /// <summary>The device store the local save is written to.</summary>
    public MemoryKeyValueStore Store { get; } = new();

    /// <summary>The window's lifecycle; as in the window, it ticks at the start of every frame.</summary>
    public AppLifecycle Lifecycle { get; }
    public EngineHost Host { get; }
    public GameBootstrap Game { get; }
    public Node Root => Game.Scenes.Current!.Root;
    public MainScreenView Screen => One<MainScreenView>();

    public T One<T>() where T : class => Assert.Single(Root.DescendantsOfType<T>());

    public T Resolve<T>() where T : class => Game.Scenes.Current!.Container.Resolve<T>();

    public void Tap(Node node)
    {
        Assert.True(node.ActiveInHierarchy, node + " is not shown");
        Backend.Input.Click(Host.Viewport.CanvasToWindow(node.CanvasCenter));
        Host.RunFrames(3);
        Host.Step(0.5f);
    }

    /// <summary>Slides the board page in and lets the scroll settle.</summary>
    public void ToBoard()
    {
        Screen.ToGameBoard();
        Host.Step(1f);
        Host.RunFrames(3);
    }

    public void Dispose()
    {
        Game.Dispose();
        _folders.Dispose();
    }
}
