using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.State;

/// <summary>The current flash-sale rotation, saved under "flashSalesState".</summary>
public sealed class FlashSalesState
{
    /// <summary>Unix seconds at which the rotation ends.</summary>
    [JsonPropertyName("salesEndAt")]
    public int SalesEndAt;
    [JsonPropertyName("items")]
    public List<FlashSalesItemState> Items = new();

    public bool IsOnSales(int now) => now < SalesEndAt;

    public int SalesTimeLeft(int now) => SalesEndAt - now;
}
