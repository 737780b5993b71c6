namespace Hearthmerge.Game.Data.State;

public sealed class FlashSalesItemState
{
    public string? itemId;
    public bool isSoldOut;
    public bool getWithAd;
}
