namespace Hearthmerge.Game.Data.Content;

public abstract class BubbleDataAbstract
{
    public string? itemId;
    /// <summary>Seconds it floats.</summary>
    public int duration;
    public int breakWithGemPrice;
    public bool breakWithAd;
}
