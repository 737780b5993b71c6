namespace Hearthmerge.Game.Data.Content;

public sealed class FloatingBubbleData
{
    /// <summary>The upgrade step whose completion releases the bubbles.</summary>
    public int elementId;
    public List<FloatingBubbleEntity> bubbles = new();
}
