using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Scenes;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>Scene 1: the game, where all play happens.</summary>
public sealed class GameScene : IScene
{
    public void InstallBindings(ContainerBuilder builder) => builder.Install(new MainSceneInstaller());

    public void Build(SceneContext context)
    {
        Board.BoardPage.Build(context);
    }
}
