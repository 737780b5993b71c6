using System.Text.Json.Serialization;
using System.Text.RegularExpressions;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Json;

namespace Hearthmerge.Game.Data.Settings;

/// <summary>
/// The shipped settings asset, "GameSettings.json": the data source, the two environments, the title id of
/// each backend environment and the game's web pages. A missing or broken asset, or a broken value in it, is one clear line and the
/// defaults for what could not be read; the game still starts.
/// </summary>
public sealed partial class GameSettingsAsset
{
    public const string FileName = "GameSettings.json";

    [JsonPropertyName("dataSource")]
    public int DataSourceValue = (int)DataSource.Local;
    [JsonPropertyName("contentEnvironment")]
    public int ContentEnvironment = (int)GameEnvironment.Prod;
    [JsonPropertyName("backendEnvironment")]
    public int BackendEnvironment = (int)GameEnvironment.Prod;
    [JsonPropertyName("stageTitleId")]
    public string? StageTitleId;
    [JsonPropertyName("prodTitleId")]
    public string? ProdTitleId;
    [JsonPropertyName("webPages")]
    public WebPages? WebPages;

    /// <summary>Title ids name the backend's database file, so they are plain short names and nothing else.</summary>
    public static bool IsTitleId(string? text) => text != null && TitleIdPattern().IsMatch(text);

    /// <summary>Reads <paramref name="json"/> (null when the asset is missing) into <paramref name="settings"/>.</summary>
    public static void ApplyTo(GameSettings settings, string? json, ILog log)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(log);
        if (json == null)
        {
            log.Warning($"{FileName} is missing; the built-in settings are used");
            return;
        }
        if (!GameJson.TryDeserialize(json, out GameSettingsAsset? asset, out string? error))
        {
            log.Error($"{FileName} could not be read ({error}); the built-in settings are used");
            return;
        }

        settings.DataSource = Enum.IsDefined((DataSource)asset.DataSourceValue) ? (DataSource)asset.DataSourceValue : Refuse(settings.DataSource, "dataSource", log);
        settings.ContentEnvironment = Enum.IsDefined((GameEnvironment)asset.ContentEnvironment)
            ? (GameEnvironment)asset.ContentEnvironment
            : Refuse(settings.ContentEnvironment, "contentEnvironment", log);
        settings.BackendEnvironment = Enum.IsDefined((GameEnvironment)asset.BackendEnvironment)
            ? (GameEnvironment)asset.BackendEnvironment
            : Refuse(settings.BackendEnvironment, "backendEnvironment", log);
        settings.StageTitleId = TitleOr(asset.StageTitleId, settings.StageTitleId, "stageTitleId", log);
        settings.ProdTitleId = TitleOr(asset.ProdTitleId, settings.ProdTitleId, "prodTitleId", log);
        // Each address is checked when it is opened: only absolute web addresses open.
        if (asset.WebPages != null) settings.WebPages = asset.WebPages;
    }

    private static T Refuse<T>(T fallback, string field, ILog log)
    {
        log.Error($"{FileName}: {field} is not one of its values; {fallback} is used");
        return fallback;
    }

    private static string TitleOr(string? value, string fallback, string field, ILog log)
    {
        if (value == null) return fallback;
        if (IsTitleId(value)) return value;
        log.Error($"{FileName}: {field} is not a title id (letters, digits, '-' or '_', up to 32); {fallback} is used");
        return fallback;
    }

    [GeneratedRegex("^[A-Za-z0-9_-]{1,32}$")]
    private static partial Regex TitleIdPattern();
}
