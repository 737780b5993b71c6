using System.Text.Json.Serialization;
using Hearthmerge.Game.Data.Download;
using Hearthmerge.Platform.Backend;

namespace Hearthmerge.Game.Data.Settings;

/// <summary>
/// How a build is configured: where content comes from, which service environments are used, and the
/// start-up's readiness flags. The title ids are settings rather than code, one per environment.
/// </summary>
public sealed class GameSettings
{
    [JsonPropertyName("dataSource")]
    public DataSource DataSource = DataSource.Local;
    [JsonPropertyName("contentEnvironment")]
    public GameEnvironment ContentEnvironment = GameEnvironment.Prod;
    [JsonPropertyName("backendEnvironment")]
    public GameEnvironment BackendEnvironment = GameEnvironment.Prod;
    [JsonPropertyName("dataStatus")]
    public DataStatus DataStatus = new();
    [JsonPropertyName("stageTitleId")]
    public string StageTitleId = "5E1A8";
    [JsonPropertyName("prodTitleId")]
    public string ProdTitleId = "5E1A7";
    [JsonPropertyName("contentDelivery")]
    public ContentDeliverySettings ContentDelivery = new();
    [JsonPropertyName("webPages")]
    public WebPages WebPages = new();

    public GameSettings(BackendSettings backendSettings)
    {
        this.BackendSettings = backendSettings ?? throw new ArgumentNullException(nameof(backendSettings));
    }

    [JsonPropertyName("backendSettings")]
    public BackendSettings BackendSettings;

    /// <summary>The title the backend environment selects; each title keeps its players in a database of its own.</summary>
    public string BackendTitleId => BackendEnvironment == GameEnvironment.Stage ? StageTitleId : ProdTitleId;

    /// <summary>Runs before anything logs in, so the first login already goes to the chosen title.</summary>
    public void UpdateBackendEnvironment()
    {
        switch (BackendEnvironment)
        {
            case GameEnvironment.Stage:
                BackendSettings.TitleId = StageTitleId;
                break;
            case GameEnvironment.Prod:
                BackendSettings.TitleId = ProdTitleId;
                break;
        }
    }
}
