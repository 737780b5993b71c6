using Hearthmerge.Engine.Composition;
using Hearthmerge.Game.Data.Settings;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>Parses the environment file before binding it; a file that does not parse stops the start-up here.</summary>
public sealed class EnvironmentDataInstaller : IInstaller
{
    private readonly EnvironmentData _environment;

    public EnvironmentDataInstaller(string? environmentFile)
    {
        _environment = new EnvironmentData(environmentFile);
    }

    public void InstallBindings(ContainerBuilder builder)
    {
        _environment.Init();
        builder.BindInstance(_environment);
    }
}
