using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public sealed class StorageData
{
    /// <summary>One entry per slot, in slot order.</summary>
    [JsonPropertyName("storage")]
    public List<StorageStatus> Storage = new();
}
