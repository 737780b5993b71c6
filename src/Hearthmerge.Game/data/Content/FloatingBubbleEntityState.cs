namespace Hearthmerge.Game.Data.Content;

/// <summary>A floating bubble as saved: the content bubble plus the unix second at which it goes away.</summary>
public sealed class FloatingBubbleEntityState : BubbleDataAbstract
{
    public int endedAt;

    public FloatingBubbleEntityState UpdateData(BubbleDataAbstract entity, int endedAt)
    {
        itemId = entity.itemId;
        duration = entity.duration;
        breakWithGemPrice = entity.breakWithGemPrice;
        breakWithAd = entity.breakWithAd;
        this.endedAt = endedAt;
        return this;
    }

    public int RemainingTime(int now) => endedAt - now;

    public bool IsActive(int now) => endedAt >= now;
}
