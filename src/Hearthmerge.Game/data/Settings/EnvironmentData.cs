using System.Text.Json;
using Hearthmerge.Game.Core.Json;

namespace Hearthmerge.Game.Data.Settings;

/// <summary>
/// The environment file: a JSON object of texts holding the deployment keys of outside services.
/// The values are secrets, so they are never logged, and a parse failure never quotes the file.
/// </summary>
public sealed class EnvironmentData
{
    public const string AdSdkKey = "AdSdkKey";
    public const string ProductAnalyticsToken = "ProductAnalyticsToken";
    public const string ParseFailure = "Failed to parse environment file.";

    private readonly string? _file;
    private Dictionary<string, string> _properties = new(StringComparer.Ordinal);

    public EnvironmentData(string? file)
    {
        _file = file;
    }

    /// <summary>Throws on a file that is missing or not an object of texts: a build without its keys must not start.</summary>
    public void Init()
    {
        try
        {
            if (_file == null) throw new FileNotFoundException("No environment file.");
            _properties = GameJson.Deserialize<Dictionary<string, string>>(_file)
                ?? throw new JsonException("The environment file holds null.");
        }
        catch (Exception e) when (e is JsonException or FileNotFoundException or NotSupportedException or InvalidOperationException)
        {
            throw new InvalidOperationException(ParseFailure, e);
        }
    }

    /// <summary>Null when the file lacks the key.</summary>
    public string? GetProperty(string key) => _properties.GetValueOrDefault(key);
}
