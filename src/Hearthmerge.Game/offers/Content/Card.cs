using Hearthmerge.Game.Core.Payouts;

namespace Hearthmerge.Game.Offers.Content;

/// <summary>One card of a chain offer. Amounts are decimal texts; "" means none.</summary>
public sealed class Card
{
    public string cardId = "";
    public string CardsBackgroundSprite = "";
    public List<Rewards> rewardItemIds = new();
    public string energy = "";
    public string gems = "";
    public string tokens = "";
    public PaymentType PaymentType;
    public MarketProductKeys Product;
}
