namespace Hearthmerge.Game.Board.Items;

/// <summary>A merge item the info panel offers no sale or duplicate for; told apart by its class name.</summary>
public sealed class ItemNonSales : CellBehaviour
{
}
