namespace Hearthmerge.Game.Offers.Content;

/// <summary>One milestone of the coins event: points from the previous one, its picture, and the items it pays.</summary>
public sealed class EventMilestone
{
    public int pointRequired;
    public string spriteName = "";
    public List<string> rewardItemIds = new();
}
