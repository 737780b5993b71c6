/*
 * Describes one storage slot, which is identified by its position in StorageData.Storage, so
 * reordering entries reassigns slots.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public sealed class StorageStatus
{
    [JsonPropertyName("isUnlocked")]
    public bool IsUnlocked;
    [JsonPropertyName("unlockByGem")]
    public int UnlockByGem;
}
