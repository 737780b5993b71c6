using Hearthmerge.Game.Core.Payouts;

namespace Hearthmerge.Game.Core.Signals;

/// <summary>Grants one reward; the only way rewards described by a payout or an item id reach the player.</summary>
public sealed record PayoutCommandSignal : ICommandSignal
{
    /// <summary>From a content payout; the sprite argument is accepted for callers' convenience and not kept.</summary>
    public PayoutCommandSignal(Payout payout, string reason, string? currency = null, bool sendAnalytics = true, string sprite = "")
    {
        ArgumentNullException.ThrowIfNull(payout);
        _ = sprite;
        PayoutType = payout.PayoutType;
        Amount = payout.Amount;
        ItemId = payout.ItemID;
        SpriteID = payout.SpriteID;
        Reason = reason;
        Currency = currency;
        SendAnalytics = sendAnalytics;
    }

    public PayoutCommandSignal(PayoutType payoutType, int amount, string reason, string? currency = null, bool sendAnalytics = true)
    {
        PayoutType = payoutType;
        Amount = amount;
        Reason = reason;
        Currency = currency;
        SendAnalytics = sendAnalytics;
    }

    /// <summary>One reward item by id.</summary>
    public PayoutCommandSignal(string itemId, string reason)
    {
        PayoutType = PayoutType.None;
        ItemId = itemId;
        Reason = reason;
        SendAnalytics = false;
    }

    public PayoutType PayoutType { get; }
    public int Amount { get; }
    public string? ItemId { get; }
    public string? SpriteID { get; }
    public string Reason { get; }
    public string? Currency { get; }
    public bool SendAnalytics { get; }
}
