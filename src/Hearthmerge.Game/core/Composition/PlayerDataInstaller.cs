using Hearthmerge.Engine.Composition;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>The player model and the state tree, shared for the run: loading a save replaces their members, never them.</summary>
public sealed class PlayerDataInstaller : IInstaller
{
    public void InstallBindings(ContainerBuilder builder)
    {
        builder.BindSingle<PlayerData>();
        builder.BindInstance(new GameState());
    }
}
