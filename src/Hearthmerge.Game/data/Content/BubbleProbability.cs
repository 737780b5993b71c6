namespace Hearthmerge.Game.Data.Content;

public sealed class BubbleProbability
{
    public int itemLevel;
    public int probability;
}
