/*
 * Fills a cell with content that shows nothing and refuses dragging, dropping, swapping, merging
 * and selecting; its Initialize does not call the base one, so the box and lock flags go unused.
 */
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Items;

/// <summary>An inert cell of a board area that a milestone has not opened yet.</summary>
public sealed class Placeholder : CellBehaviour
{
    public const string NoContentId = "no_content";

    public override void Initialize(int id, ICellView view, Catalog? entry, IReadOnlyList<DropTable>? dropTables, bool isBox, bool isDisabled)
    {
        ArgumentNullException.ThrowIfNull(view);
        Bind(id, view);
        // Without an entry the id keeps whatever value it had.
        if (entry != null) ItemId = entry.ItemId;
        view.Show(new CellLook(null, CellIconKind.Empty, true, false, false, false));
    }

    public override bool CanDrag() => false;
    public override bool CanDrop() => false;
    public override bool CanSwap() => false;
    public override bool CanMerge() => false;
    public override bool CanSelect() => false;
}
