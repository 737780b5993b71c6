/*
 * Holds the item numbers and switches nested in a Catalog entry. ItemsCatalog filters on Category
 * and Level, Catalog prices a cooldown from Cooldown and SourceSpeedUpGemPrice, and ExtraData
 * checks the bubble flags before it rolls. Nested records and lists start non-null, so an entry
 * that omits them reads as zeros and empty lists.
 */
using System.Text.Json.Serialization;
using Hearthmerge.Game.Core.Payouts;

namespace Hearthmerge.Game.Data.Content;

public sealed class CustomData
{
    [JsonPropertyName("spriteName")]
    public string? SpriteName;
    [JsonPropertyName("category")]
    public string? Category;
    /// <summary>
    /// HasNextLevel looks for exactly Level + 1 in the same category, so a gap ends the chain: with
    /// levels 1, 2 and 4, level 2 has no next.
    /// </summary>
    [JsonPropertyName("level")]
    public int Level;
    [JsonPropertyName("unlockGemPrice")]
    public int UnlockGemPrice;
    [JsonPropertyName("sellStarPrice")]
    public int SellStarPrice;
    [JsonPropertyName("duplicateGemPrice")]
    public int DuplicateGemPrice;
    /// <summary>
    /// GetSourceCooldownPrice scales this by the time left and rounds up: price 10, base 60,
    /// maximum multiplier 2 and 30 left give 10 / 120 * 30 = 2.5, so 3 gems.
    /// </summary>
    [JsonPropertyName("sourceSpeedUpGemPrice")]
    public int SourceSpeedUpGemPrice;
    [JsonPropertyName("sourceSpeedUpAd")]
    public bool SourceSpeedUpAd;
    [JsonPropertyName("timeLeftToAd")]
    public int TimeLeftToAd;
    [JsonPropertyName("bubbleBreakWithGemPrice")]
    public int BubbleBreakWithGemPrice;
    /// <summary>
    /// TryProduceBubble refuses the item unless this or BubbleBreakWithGem is set.
    /// </summary>
    [JsonPropertyName("bubbleBreakWithAd")]
    public bool BubbleBreakWithAd;
    [JsonPropertyName("flashSalesWithAd")]
    public bool FlashSalesWithAd;
    [JsonPropertyName("bubbleBreakWithGem")]
    public bool BubbleBreakWithGem;
    [JsonPropertyName("isAutoCollect")]
    public bool IsAutoCollect;
    [JsonPropertyName("rewardStars")]
    public int RewardStars;
    [JsonPropertyName("itemTransformation")]
    public ItemTransformation ItemTransformation = new();
    [JsonPropertyName("payout")]
    public Payout Payout = new();
    [JsonPropertyName("taps")]
    public AmountProbability Taps = new();
    [JsonPropertyName("cooldown")]
    public AmountProbability Cooldown = new();
    [JsonPropertyName("isConstantItemSpawn")]
    public bool IsConstantItemSpawn;
    [JsonPropertyName("linked_tables")]
    public List<string> LinkedTables = new();
    [JsonPropertyName("mysteryChestItemTable")]
    public List<MysteryChestItemTable> MysteryChestItemTable = new();
}
