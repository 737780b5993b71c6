using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>"ExtraData.json": the extra star and bubble items a merge may add, and the storage slots.</summary>
public sealed class ExtraData : JsonData<ExtraData>
{
    [JsonPropertyName("produceStar")]
    public ProduceStar ProduceStar = new();
    [JsonPropertyName("produceBubble")]
    public ProduceBubble ProduceBubble = new();
    [JsonPropertyName("storageData")]
    public StorageData StorageData = new();

    public bool TryProduceStar(int itemLevel, out string? itemId)
    {
        itemId = ProduceStar.ProduceItemId;
        return itemLevel >= ProduceStar.ItemLevel;
    }

    public bool TryProduceBubble(int itemLevel, CustomData customData, out int time) =>
        TryProduceBubble(itemLevel, customData, SharedRandomRange.Instance, out time);

    /// <summary>A row's probability p succeeds with p - 1 percent; that quirk is kept on purpose.</summary>
    public bool TryProduceBubble(int itemLevel, CustomData customData, IRandomRange random, out int time)
    {
        time = ProduceBubble.BubbleTime;
        if (!customData.BubbleBreakWithAd && !customData.BubbleBreakWithGem) return false;
        BubbleProbability? row = ProduceBubble.BubbleProbability.Find(r => r.ItemLevel == itemLevel);
        if (row == null) return false;
        int roll = random.Range(1, 101);
        return roll < row.Probability;
    }
}
