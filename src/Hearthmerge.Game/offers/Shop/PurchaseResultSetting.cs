using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Products;

namespace Hearthmerge.Game.Offers.Shop;

/// <summary>How the grant's result popup shows: at once, never through the queue.</summary>
public sealed class PurchaseResultSetting : IPopUpSetting
{
    public const int Order = 1;

    public bool IsSuccess { get; set; } = true;
    public Action? OnClose { get; set; }
    public IAPProduct? Product { get; set; }
    public bool AddToQueue { get; set; }
    public int PopupOrder { get; set; } = Order;
}
