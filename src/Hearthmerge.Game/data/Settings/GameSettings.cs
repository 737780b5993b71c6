using Hearthmerge.Game.Data.Download;
using Hearthmerge.Platform.Backend;

namespace Hearthmerge.Game.Data.Settings;

/// <summary>
/// How a build is configured: where content comes from, which service environments are used, and the
/// start-up's readiness flags. The title ids are settings rather than code, one per environment.
/// </summary>
public sealed class GameSettings
{
    public DataSource dataSource = DataSource.Local;
    public GameEnvironment contentEnvironment = GameEnvironment.Prod;
    public GameEnvironment backendEnvironment = GameEnvironment.Prod;
    public DataStatus dataStatus = new();
    public string stageTitleId = "5E1A8";
    public string prodTitleId = "5E1A7";
    public ContentDeliverySettings contentDelivery = new();

    public GameSettings(BackendSettings backendSettings)
    {
        this.backendSettings = backendSettings ?? throw new ArgumentNullException(nameof(backendSettings));
    }

    public BackendSettings backendSettings;

    /// <summary>The title the backend environment selects; each title keeps its players in a database of its own.</summary>
    public string BackendTitleId => backendEnvironment == GameEnvironment.Stage ? stageTitleId : prodTitleId;

    /// <summary>Runs before anything logs in, so the first login already goes to the chosen title.</summary>
    public void UpdateBackendEnvironment()
    {
        switch (backendEnvironment)
        {
            case GameEnvironment.Stage:
                backendSettings.TitleId = stageTitleId;
                break;
            case GameEnvironment.Prod:
                backendSettings.TitleId = prodTitleId;
                break;
        }
    }
}
