using Hearthmerge.Game.Core.Payouts;

namespace Hearthmerge.Game.Data.Content;

public sealed class CustomData
{
    public string? spriteName;
    public string? category;
    public int level;
    public int unlockGemPrice;
    public int sellStarPrice;
    public int duplicateGemPrice;
    public int sourceSpeedUpGemPrice;
    public bool sourceSpeedUpAd;
    public int timeLeftToAd;
    public int bubbleBreakWithGemPrice;
    public bool bubbleBreakWithAd;
    public bool flashSalesWithAd;
    public bool bubbleBreakWithGem;
    public bool isAutoCollect;
    public int rewardStars;
    public ItemTransformation itemTransformation = new();
    public Payout payout = new();
    public AmountProbability taps = new();
    public AmountProbability cooldown = new();
    public bool isConstantItemSpawn;
    public List<string> linked_tables = new();
    public List<MysteryChestItemTable> mysteryChestItemTable = new();
}
