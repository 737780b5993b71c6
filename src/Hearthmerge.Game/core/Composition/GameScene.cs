using System.Numerics;
using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>Scene 1: the game. Until the game's screens exist it shows a plain placeholder.</summary>
public sealed class GameScene : IScene
{
    public void InstallBindings(ContainerBuilder builder) => builder.Install(new MainSceneInstaller());

    public void Build(SceneContext context)
    {
        context.Root.Add(new TextLabel("Hearthmerge") { Name = "Placeholder", Size = new Vector2(900, 160) });
    }
}
