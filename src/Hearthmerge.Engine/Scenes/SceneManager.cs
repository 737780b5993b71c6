using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Engine.Scenes;

/// <summary>
/// Scenes by index, one at a time. A load takes effect at the start of the next frame and reports, in this
/// order: the old scene's root destroyed, its lifetime ended, its container disposed, <see cref="SceneUnloaded"/>;
/// then the new scene's container made (not initialised), <see cref="IScene.Build"/>, <see cref="SceneLoaded"/>;
/// then its nodes start in that frame's update, and its container is initialised right after that update.
/// </summary>
/// <remarks>
/// A scene whose bindings or <see cref="IScene.Build"/> throw is a set-up error: what it made so far is torn
/// down, no scene is current, nothing is reported loaded, and the exception leaves the frame.
/// </remarks>
public sealed class SceneManager
{
    private readonly EngineHost _host;
    private readonly GameContainer _project;
    private readonly Dictionary<int, Func<IScene>> _scenes = new();
    private int? _requested;
    private GameContainer? _awaitingInitialize;
    private bool _switching;

    public SceneManager(EngineHost host, GameContainer project)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(project);
        _host = host;
        _project = project;
        _host.FrameStarted += OnFrameStarted;
        _host.NodesUpdated += OnNodesUpdated;
    }

    public event Action<int>? SceneUnloaded;
    public event Action<int>? SceneLoaded;

    /// <summary>-1 until the first scene has loaded, and while a switch is between unload and load.</summary>
    public int ActiveSceneIndex => Current?.Index ?? -1;

    public SceneContext? Current { get; private set; }

    /// <summary>True from a <see cref="LoadScene"/> call until the new scene has reported loaded.</summary>
    public bool IsLoading => _requested != null || _switching;

    public void Register(int index, Func<IScene> factory)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(index);
        ArgumentNullException.ThrowIfNull(factory);
        if (!_scenes.TryAdd(index, factory))
            throw new InvalidOperationException($"Scene {index} is registered twice.");
    }

    /// <summary>Replaces the current scene at the start of the next frame; a later call in the same frame wins.</summary>
    public void LoadScene(int index)
    {
        if (!_scenes.ContainsKey(index))
            throw new InvalidOperationException($"Scene {index} is not registered.");
        _requested = index;
    }

    private void OnFrameStarted(float deltaTime)
    {
        if (_requested is not int index) return;
        _requested = null;
        _switching = true;
        try
        {
            Unload();
            Load(index);
        }
        finally
        {
            _switching = false;
        }
    }

    private void OnNodesUpdated()
    {
        if (_awaitingInitialize is not { } container) return;
        _awaitingInitialize = null;
        container.Initialize();
    }

    private void Unload()
    {
        if (Current is not { } old) return;
        Current = null;
        if (_awaitingInitialize == old.Container) _awaitingInitialize = null;
        old.Root.Destroy();
        old.Lifetime.End();
        old.Container.Dispose();
        SceneUnloaded?.Invoke(old.Index);
    }

    private void Load(int index)
    {
        var scene = _scenes[index]();
        var root = new Node($"Scene {index}");
        root.Stretch();
        var context = new SceneContext(index, _host, root, new Lifetime($"Scene {index}"));
        // Under anything the project keeps on the canvas, so its overlays stay on top of every scene.
        _host.Root.InsertChild(0, root);
        GameContainer? container = null;
        try
        {
            container = _project.CreateChild(builder =>
            {
                builder.BindInstance(context);
                scene.InstallBindings(builder);
            }, initialize: false);
            context.SetContainer(container);
            scene.Build(context);
        }
        catch
        {
            root.Destroy();
            context.Lifetime.End();
            container?.Dispose();
            throw;
        }
        Current = context;
        _awaitingInitialize = container;
        SceneLoaded?.Invoke(index);
    }
}
