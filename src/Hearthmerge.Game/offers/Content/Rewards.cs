namespace Hearthmerge.Game.Offers.Content;

/// <summary>An item reward of a chain-offer card: a catalog id and a count written as decimal text.</summary>
public sealed class Rewards
{
    public string rewardId = "";
    public string rewardAmount = "";
}
