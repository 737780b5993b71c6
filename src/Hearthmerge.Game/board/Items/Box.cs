/*
 * A box that hands out a limited number of products, one per tap, without a cooldown or merging.
 * Initialize settles the taps left and builds the drop table; ProduceItem leaves the rest to
 * GeneratorRules.
 */
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Items;

/// <summary>A tappable box: it gives its products one per tap, then the board rules empty its cell.</summary>
public sealed class Box : CellBehaviour
{
    public override void Initialize(int id, ICellView view, Catalog? entry, IReadOnlyList<DropTable>? dropTables, bool isBox, bool isDisabled)
    {
        base.Initialize(id, view, entry, dropTables, isBox, isDisabled);
        // A positive count is kept, so a partly used box is not refilled.
        if (TapsLeft <= 0 && entry != null) TapsLeft = entry.CustomData.Taps.BaseAmount;
        Cooldown = 0;
        BuildDropTable(entry, dropTables);
        view.UpdateViewState();
    }

    public override bool CanMerge() => false;

    public override bool CanProduce() => true;

    public override ItemState GetState() => ItemState.Box;

    public override bool ProduceItem(ICellView view, out string? product) => GeneratorRules.TakeProduct(this, out product);
}
