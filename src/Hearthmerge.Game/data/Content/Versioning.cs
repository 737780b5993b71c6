using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>The version file of an app version: the content release it uses and the update prompts.</summary>
public sealed class Versioning : JsonData<Versioning>
{
    [JsonPropertyName("dataReleaseId")]
    public string? DataReleaseId;
    public AppUpdate IOSUpdate = new();
    public AppUpdate AndroidUpdate = new();
    public AppUpdate DesktopUpdate = new();

    /// <summary>The update prompt of <paramref name="platform"/>; none for a platform the file does not know.</summary>
    public AppUpdate? UpdateFor(string platform) => platform switch
    {
        "Android" => AndroidUpdate,
        "iOS" => IOSUpdate,
        "Desktop" => DesktopUpdate,
        _ => null,
    };
}
