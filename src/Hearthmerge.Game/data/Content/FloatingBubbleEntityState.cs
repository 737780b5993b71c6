using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>A floating bubble as saved: the content bubble plus the unix second at which it goes away.</summary>
public sealed class FloatingBubbleEntityState : BubbleDataAbstract
{
    [JsonPropertyName("endedAt")]
    public int EndedAt;

    public FloatingBubbleEntityState UpdateData(BubbleDataAbstract entity, int endedAt)
    {
        ItemId = entity.ItemId;
        Duration = entity.Duration;
        BreakWithGemPrice = entity.BreakWithGemPrice;
        BreakWithAd = entity.BreakWithAd;
        this.EndedAt = endedAt;
        return this;
    }

    public int RemainingTime(int now) => EndedAt - now;

    public bool IsActive(int now) => EndedAt >= now;
}
