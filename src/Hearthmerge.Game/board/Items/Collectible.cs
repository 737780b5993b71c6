namespace Hearthmerge.Game.Board.Items;

/// <summary>An item that pays its catalog payout when tapped.</summary>
public sealed class Collectible : CellBehaviour
{
    public override bool CanCollect() => true;
}
