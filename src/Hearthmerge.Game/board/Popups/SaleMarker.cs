using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Popups;

/// <summary>A chain tile's flash sale: bought for gems or taken for an ad, with how much of the sale has run.</summary>
public sealed record SaleMarker(FlashSalesItemState Slot, bool WithAd, int GemPrice, float FillStart, int SecondsLeft);
