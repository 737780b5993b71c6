namespace Hearthmerge.Game.Offers.Shop;

/// <summary>Where the shop opens: its top, or one of its sections.</summary>
public enum ShopSection
{
    Top,
    FlashSales,
    Packs,
    Gems,
    NoAds,
}
