using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Board.Popups;

/// <summary>One tile of a merge chain. <see cref="Number"/> is the place in the whole category, counting skipped entries.</summary>
public sealed record ChainTile(Catalog Entry, int Number, bool Selected, bool Unlocked, SaleMarker? Sale);
