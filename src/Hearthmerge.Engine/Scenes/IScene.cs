using Hearthmerge.Engine.Composition;

namespace Hearthmerge.Engine.Scenes;

/// <summary>A scene built in code: its own bindings first, then its objects under the scene's root.</summary>
public interface IScene
{
    /// <summary>The scene's child container; its singletons are made before <see cref="Build"/> and initialised in the scene's first frame.</summary>
    void InstallBindings(ContainerBuilder builder);

    /// <summary>Fills <see cref="SceneContext.Root"/>; objects that need services come from <see cref="SceneContext.Container"/>.</summary>
    void Build(SceneContext context);
}
