namespace Hearthmerge.Game.Data.State;

/// <summary>The current flash-sale rotation, saved under "flashSalesState".</summary>
public sealed class FlashSalesState
{
    /// <summary>Unix seconds at which the rotation ends.</summary>
    public int salesEndAt;
    public List<FlashSalesItemState> items = new();

    public bool IsOnSales(int now) => now < salesEndAt;

    public int SalesTimeLeft(int now) => salesEndAt - now;
}
