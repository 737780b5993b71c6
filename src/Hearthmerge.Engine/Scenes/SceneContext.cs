using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Engine.Scenes;

/// <summary>
/// What one loaded scene owns. It is bound in the scene's container, so scene services can take it to reach
/// the scene's lifetime and root.
/// </summary>
public sealed class SceneContext
{
    private GameContainer? _container;

    internal SceneContext(int index, EngineHost host, Node root, Lifetime lifetime)
    {
        Index = index;
        Host = host;
        Root = root;
        Lifetime = lifetime;
    }

    public int Index { get; }
    public EngineHost Host { get; }

    /// <summary>Stretched over the canvas; destroyed with everything under it when the scene unloads.</summary>
    public Node Root { get; }

    /// <summary>Ends when the scene unloads: routines, tweens and subscriptions of the scene bind to it.</summary>
    public Lifetime Lifetime { get; }

    public GameContainer Container =>
        _container ?? throw new InvalidOperationException("The scene's container is still being built.");

    internal void SetContainer(GameContainer container) => _container = container;
}
