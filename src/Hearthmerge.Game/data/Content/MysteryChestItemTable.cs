namespace Hearthmerge.Game.Data.Content;

public sealed class MysteryChestItemTable
{
    public List<string> rewardItemsId = new();
    /// <summary>Every one of these must have been unlocked for the set to qualify.</summary>
    public List<string> requiredItemsId = new();
}
