using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Core.Payouts;

/// <summary>One reward as content, offers and the shop describe it; member names are the JSON names.</summary>
public sealed class Payout
{
    [JsonPropertyName("payoutType")]
    public PayoutType PayoutType;
    [JsonPropertyName("amount")]
    public int Amount;
    public string? SpriteID;
    public string? ItemID;

    public Payout()
    {
    }

    public Payout(PayoutType payoutType, int amount, string? spriteId = null, string? itemId = null)
    {
        this.PayoutType = payoutType;
        this.Amount = amount;
        SpriteID = spriteId;
        ItemID = itemId;
    }
}
