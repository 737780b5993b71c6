using Hearthmerge.Engine.Composition;
using Hearthmerge.Game.Data.Settings;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>Binds the build's settings, and their readiness flags as the one <see cref="DataStatus"/> of the run.</summary>
public sealed class SettingsInstaller : IInstaller
{
    private readonly GameSettings _settings;

    public SettingsInstaller(GameSettings settings)
    {
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
    }

    public void InstallBindings(ContainerBuilder builder)
    {
        // Before anything can log in, so the first login already goes to the chosen title.
        _settings.UpdateBackendEnvironment();
        builder.BindInstance(_settings);
        builder.BindInstance(_settings.DataStatus);
    }
}
