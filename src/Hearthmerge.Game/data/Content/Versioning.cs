using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>The version file of an app version: the content release it uses and the update prompts.</summary>
public sealed class Versioning : JsonData<Versioning>
{
    [JsonPropertyName("dataReleaseId")]
    public string? DataReleaseId;
    public AppUpdate IOSUpdate = new();
    public AppUpdate AndroidUpdate = new();
}
