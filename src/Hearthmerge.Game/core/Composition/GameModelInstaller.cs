using Hearthmerge.Engine.Composition;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>The two registries views and popups put themselves in; one of each for the run.</summary>
public sealed class GameModelInstaller : IInstaller
{
    public void InstallBindings(ContainerBuilder builder)
    {
        builder.BindInstance(new ViewModel());
        builder.BindInstance(new PopupViewModel());
    }
}
