using Hearthmerge.Game.Core.Payouts;

namespace Hearthmerge.Game.Offers.Content;

/// <summary>One contextual or follow-up offer. Content ids start at 1: an active id of 0 means none.</summary>
public sealed class OffersData
{
    public int offerID;
    public string title = "";
    public string backgroundSprite = "";
    public string discountText = "";
    public int Village;
    public int Milestone;
    public MarketProductKeys product;
    public int duration;
    public string badgeSprite = "";
}
