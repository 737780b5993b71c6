namespace Hearthmerge.Game.Data.Content;

public sealed class ProduceStar
{
    public int itemLevel;
    public string? produceItemId;
}
