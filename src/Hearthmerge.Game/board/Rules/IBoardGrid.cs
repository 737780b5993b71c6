namespace Hearthmerge.Game.Board.Rules;

/// <summary>The board view as the rules see it: its cells and the two empty-cell searches.</summary>
public interface IBoardGrid
{
    /// <summary>Every cell, in the order the board made them.</summary>
    IReadOnlyList<IBoardCell> Cells { get; }

    /// <summary>False once the board view is gone (the scene is unloading).</summary>
    bool IsAlive { get; }

    /// <summary>The nearest free empty cell to <paramref name="from"/>, reserved for a moment so no other producer takes it.</summary>
    bool TryGetClosestEmptyCell(IBoardCell from, out IBoardCell? empty);

    /// <summary>The free empty neighbours of <paramref name="around"/>, each reserved for a moment.</summary>
    bool TryGetNearbyEmptyCells(IBoardCell around, out List<IBoardCell> cells);

    /// <summary>Grid indexes around <paramref name="slotIndex"/>, in the fixed neighbour order.</summary>
    IReadOnlyList<int> GetNearCells(int slotIndex);

    /// <summary>The cell standing in grid slot <paramref name="slotIndex"/>, or null.</summary>
    IBoardCell? CellInSlot(int slotIndex);

    /// <summary>The cell whose node is <paramref name="node"/> (or whose view sits under it), or null.</summary>
    IBoardCell? Find(Engine.Nodes.Node? node);
}
