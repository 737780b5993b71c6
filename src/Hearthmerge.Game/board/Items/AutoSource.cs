/*
 * A generator that produces both on a tap and by itself. Initialize sets up its taps, cooldown and
 * drop table; AutoProduce checks whether it may work and starts a routine on the board. That
 * routine waits for dragging to end, then fills the neighbour cells found earlier one by one,
 * checking generator and cell again each time because the board may have changed.
 */
using System.Collections;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Items;

/// <summary>A generator that fills its empty neighbour cells by itself; a tap also produces, without energy.</summary>
public sealed class AutoSource : CellBehaviour
{
    public override void Initialize(int id, ICellView view, Catalog? entry, IReadOnlyList<DropTable>? dropTables, bool isBox, bool isDisabled)
    {
        base.Initialize(id, view, entry, dropTables, isBox, isDisabled);
        if (entry != null)
        {
            // Delegates rather than numbers, so GetAmount is asked anew at each call. Without an
            // entry they are not set here.
            CalcTaps = () => entry.CustomData.Taps.GetAmount();
            CalcCooldown = () => entry.CustomData.Cooldown.GetAmount();
        }
        GeneratorRules.FillCycle(this);
        BuildDropTable(entry, dropTables);
        view.UpdateViewState();
    }

    public override bool CanProduce() => true;

    public override ItemState GetState() => IsOnCooldown ? ItemState.SourceCooldown : ItemState.Box;

    public override bool ProduceItem(ICellView view, out string? product) => GeneratorRules.Produce(this, view, out product);

    public override void AutoProduce(ICellView view, IAutoProduceBoard board)
    {
        ArgumentNullException.ThrowIfNull(view);
        ArgumentNullException.ThrowIfNull(board);
        if (Now < CooldownEndAt || IsBusy) return;
        // The list is taken now but used only after the routine's waits.
        if (!board.TryGetNearbyEmptyCell(view, out var cells) || cells.Count == 0) return;
        board.StartRoutine(Production(view, board, cells));
    }

    private IEnumerator Production(ICellView view, IAutoProduceBoard board, List<CellBehaviour> cells)
    {
        if (view.IsOnDrag) yield break;
        yield return Wait.Until(() => !board.IsAnyCellOnDrag);
        // Lets the frame in which a drag ended finish, so the checks below see the board after the
        // drop.
        yield return Wait.EndOfFrame;
        foreach (var cell in cells)
        {
            // The wait can be long: a generator merged or moved away meanwhile must not keep producing.
            if (!ReferenceEquals(view.Item, this) || !board.Holds(this)) break;
            // A cell filled or removed during the wait is skipped, while the remaining ones still
            // get their turn.
            if (!board.Holds(cell) || !cell.IsClassName(EmptySlot.ClassNameOf)) continue;
            // Busy is asked before the tap is spent, so a tap never goes without a product.
            if (IsBusy) continue;
            if (!ProduceItem(view, out string? product) || product == null) continue;
            board.AddUnlockedElement(product);
            view.PlayTipsAnimation();
            var created = board.CreateItem(product, cell, view);
            if (created is Node node) GlobalProperties.RaiseSourceProduceItem(node);
        }
        // Reached after a break out of the loop as well, and even if nothing was produced.
        board.ProductionFinished();
    }
}
