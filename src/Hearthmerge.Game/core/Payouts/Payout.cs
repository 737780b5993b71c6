namespace Hearthmerge.Game.Core.Payouts;

/// <summary>One reward as content, offers and the shop describe it; member names are the JSON names.</summary>
public sealed class Payout
{
    public PayoutType payoutType;
    public int amount;
    public string? SpriteID;
    public string? ItemID;

    public Payout()
    {
    }

    public Payout(PayoutType payoutType, int amount, string? spriteId = null, string? itemId = null)
    {
        this.payoutType = payoutType;
        this.amount = amount;
        SpriteID = spriteId;
        ItemID = itemId;
    }
}
