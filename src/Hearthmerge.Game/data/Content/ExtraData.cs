namespace Hearthmerge.Game.Data.Content;

/// <summary>"ExtraData.json": the extra star and bubble items a merge may add, and the storage slots.</summary>
public sealed class ExtraData : JsonData<ExtraData>
{
    public ProduceStar produceStar = new();
    public ProduceBubble produceBubble = new();
    public StorageData storageData = new();

    public bool TryProduceStar(int itemLevel, out string? itemId)
    {
        itemId = produceStar.produceItemId;
        return itemLevel >= produceStar.itemLevel;
    }

    public bool TryProduceBubble(int itemLevel, CustomData customData, out int time) =>
        TryProduceBubble(itemLevel, customData, SharedRandomRange.Instance, out time);

    /// <summary>A row's probability p succeeds with p - 1 percent; that quirk is kept on purpose.</summary>
    public bool TryProduceBubble(int itemLevel, CustomData customData, IRandomRange random, out int time)
    {
        time = produceBubble.bubbleTime;
        if (!customData.bubbleBreakWithAd && !customData.bubbleBreakWithGem) return false;
        BubbleProbability? row = produceBubble.bubbleProbability.Find(r => r.itemLevel == itemLevel);
        if (row == null) return false;
        int roll = random.Range(1, 101);
        return roll < row.probability;
    }
}
