using System.Text.Json.Serialization;
using Hearthmerge.Game.Core.Payouts;

namespace Hearthmerge.Game.Offers.Content;

/// <summary>One contextual or follow-up offer. Content ids start at 1: an active id of 0 means none.</summary>
public sealed class OffersData
{
    [JsonPropertyName("offerID")]
    public int OfferID;
    [JsonPropertyName("title")]
    public string Title = "";
    [JsonPropertyName("backgroundSprite")]
    public string BackgroundSprite = "";
    [JsonPropertyName("discountText")]
    public string DiscountText = "";
    public int Village;
    public int Milestone;
    [JsonPropertyName("product")]
    public MarketProductKeys Product;
    [JsonPropertyName("duration")]
    public int Duration;
    [JsonPropertyName("badgeSprite")]
    public string BadgeSprite = "";
}
