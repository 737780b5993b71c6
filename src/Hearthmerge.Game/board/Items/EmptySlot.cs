/*
 * Stands for a free cell that accepts drops but cannot be dragged, merged or selected; its
 * Initialize does not call the base one, so the catalog entry and the box and lock flags are
 * ignored.
 */
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Items;

/// <summary>An empty cell. It still swaps, so a dragged item can move into it.</summary>
public sealed class EmptySlot : CellBehaviour
{
    public const string ClassNameOf = GameBoardState.EmptySlotClass;

    public EmptySlot()
    {
        // BoardModel.Empty creates slots without calling Initialize, so the id has to be set here.
        ItemId = EmptyItemId;
    }

    public override void Initialize(int id, ICellView view, Catalog? entry, IReadOnlyList<DropTable>? dropTables, bool isBox, bool isDisabled)
    {
        ArgumentNullException.ThrowIfNull(view);
        Bind(id, view);
        ItemId = EmptyItemId;
        var icon = view.Context.IsEnableDebugItems ? CellIconKind.Unknown : CellIconKind.Empty;
        view.Show(new CellLook(null, icon, true, false, false, false));
        view.UpdateViewState();
    }

    public override bool CanDrag() => false;
    public override bool CanDrop() => true;
    public override bool CanMerge() => false;
    public override bool CanSelect() => false;
}
