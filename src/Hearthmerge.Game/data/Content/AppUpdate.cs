/*
 * Holds the two update prompt flags that Versioning keeps separately for each platform; both start
 * as false.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public sealed class AppUpdate
{
    [JsonPropertyName("forceUpdate")]
    public bool ForceUpdate;
    [JsonPropertyName("optionalUpdate")]
    public bool OptionalUpdate;
}
