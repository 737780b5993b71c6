namespace Hearthmerge.Game.Data.Content;

public sealed class ProduceBubble
{
    public int bubbleTime;
    public string? produceItemId;
    public List<BubbleProbability> bubbleProbability = new();
}
