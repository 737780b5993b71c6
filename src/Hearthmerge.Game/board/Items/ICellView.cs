namespace Hearthmerge.Game.Board.Items;

/// <summary>The board cell that shows an item; what the item rules ask of it.</summary>
public interface ICellView
{
    /// <summary>The board key of the entry shown.</summary>
    int Id { get; set; }

    CellBehaviour Item { get; set; }

    /// <summary>The grid cell this view stands in (its slot's position among the grid's cells).</summary>
    int SlotIndex { get; }

    /// <summary>The cell is being dragged or animated into place.</summary>
    bool IsOnDrag { get; }

    ItemContext Context { get; }

    void Show(CellLook look);

    void UpdateViewState();

    void StartTimer();

    void CloseChest();

    void PlayTipsAnimation();
}
