using System.Collections;

namespace Hearthmerge.Game.Board.Items;

/// <summary>The board as an automatic generator sees it while it fills its neighbours.</summary>
public interface IAutoProduceBoard
{
    /// <summary>The free empty neighbours of <paramref name="view"/>'s cell, each reserved for a moment.</summary>
    bool TryGetNearbyEmptyCell(ICellView view, out List<CellBehaviour> cells);

    /// <summary>Some cell of the board is being dragged or is still moving.</summary>
    bool IsAnyCellOnDrag { get; }

    /// <summary>The board state still holds this very entry under its key.</summary>
    bool Holds(CellBehaviour entry);

    void StartRoutine(IEnumerator routine);

    void AddUnlockedElement(string itemId);

    /// <summary>Creates <paramref name="itemId"/> in the cell of <paramref name="target"/>, flying from <paramref name="source"/>; the new cell view or null.</summary>
    ICellView? CreateItem(string itemId, CellBehaviour target, ICellView source);

    /// <summary>The production round is over: its sound, and the info panel refreshed.</summary>
    void ProductionFinished();
}
