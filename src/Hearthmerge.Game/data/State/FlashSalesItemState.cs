/*
 * Holds one saved entry of FlashSalesState.Items: an item id and two flags, both false at first.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.State;

public sealed class FlashSalesItemState
{
    [JsonPropertyName("itemId")]
    public string? ItemId;
    [JsonPropertyName("isSoldOut")]
    public bool IsSoldOut;
    [JsonPropertyName("getWithAd")]
    public bool GetWithAd;
}
