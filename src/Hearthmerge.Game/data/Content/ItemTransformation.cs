using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public sealed class ItemTransformation
{
    /// <summary>0 or less: the item never changes.</summary>
    [JsonPropertyName("timeToChange")]
    public int TimeToChange;
    [JsonPropertyName("changeToItemId")]
    public string? ChangeToItemId;
}
