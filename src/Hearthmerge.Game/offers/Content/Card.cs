/*
 * Holds one chain-offer card's content in public fields, which System.Text.Json reads only when it
 * is told to include fields.
 */
using System.Text.Json.Serialization;
using Hearthmerge.Game.Core.Payouts;

namespace Hearthmerge.Game.Offers.Content;

/// <summary>One card of a chain offer. Amounts are decimal texts; "" means none.</summary>
public sealed class Card
{
    [JsonPropertyName("cardId")]
    public string CardId = "";
    public string CardsBackgroundSprite = "";
    [JsonPropertyName("rewardItemIds")]
    public List<Rewards> RewardItemIds = new();
    [JsonPropertyName("energy")]
    public string Energy = "";
    [JsonPropertyName("gems")]
    public string Gems = "";
    [JsonPropertyName("tokens")]
    public string Tokens = "";
    /// <summary>
    /// Stays RealMoney, the zero value, when the content leaves it out.
    /// </summary>
    public PaymentType PaymentType;
    public MarketProductKeys Product;
}
