using System.Text.RegularExpressions;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Json;

namespace Hearthmerge.Game.Data.Settings;

/// <summary>
/// The shipped settings asset, "GameSettings.json": the data source, the two environments and the title id of
/// each backend environment. A missing or broken asset, or a broken value in it, is one clear line and the
/// defaults for what could not be read; the game still starts.
/// </summary>
public sealed partial class GameSettingsAsset
{
    public const string FileName = "GameSettings.json";

    public int dataSource = (int)DataSource.Local;
    public int contentEnvironment = (int)GameEnvironment.Prod;
    public int backendEnvironment = (int)GameEnvironment.Prod;
    public string? stageTitleId;
    public string? prodTitleId;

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

        settings.dataSource = Enum.IsDefined((DataSource)asset.dataSource) ? (DataSource)asset.dataSource : Refuse(settings.dataSource, "dataSource", log);
        settings.contentEnvironment = Enum.IsDefined((GameEnvironment)asset.contentEnvironment)
            ? (GameEnvironment)asset.contentEnvironment
            : Refuse(settings.contentEnvironment, "contentEnvironment", log);
        settings.backendEnvironment = Enum.IsDefined((GameEnvironment)asset.backendEnvironment)
            ? (GameEnvironment)asset.backendEnvironment
            : Refuse(settings.backendEnvironment, "backendEnvironment", log);
        settings.stageTitleId = TitleOr(asset.stageTitleId, settings.stageTitleId, "stageTitleId", log);
        settings.prodTitleId = TitleOr(asset.prodTitleId, settings.prodTitleId, "prodTitleId", log);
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
