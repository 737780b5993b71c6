namespace Hearthmerge.Game.Offers.Content;

/// <summary>One chain offer: its look, how long it runs and its cards in the order they are taken.</summary>
public sealed class OffersList
{
    public string Title = "";
    public ColorBytes BackgroundColor = new();
    public ColorFloats TitleColor = new();
    public string TitleSprite = "";
    public string BadgeIcon = "";
    public int OfferDuration;
    public List<Card> Cards = new();
}
