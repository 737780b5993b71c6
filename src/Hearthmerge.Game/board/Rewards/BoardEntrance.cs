using System.Numerics;
using Hearthmerge.Game.Board.Effects;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Model;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Rewards;

/// <summary>
/// The door for items that come onto the board from outside (rewards, stored items): they take the empty cell
/// with the lowest cell index, whatever they fly in from. The board entry is written by the caller at once; the
/// flight only shows it, and the cell stays busy until it lands.
/// </summary>
public sealed class BoardEntrance
{
    private readonly Func<IBoardGrid?> _grid;
    private readonly IBoardEffects? _effects;

    /// <param name="grid">Asked each time: the board view is made by the scene, after this object.</param>
    /// <param name="model">The board entries, which every placement writes through.</param>
    /// <param name="effects">Without effects an item lands at once.</param>
    public BoardEntrance(Func<IBoardGrid?> grid, BoardModel model, IBoardEffects? effects)
    {
        _grid = grid ?? throw new ArgumentNullException(nameof(grid));
        Model = model ?? throw new ArgumentNullException(nameof(model));
        _effects = effects;
    }

    public BoardModel Model { get; }

    public GameBoardState Board => Model.Board;

    /// <summary>
    /// The free empty cell with the lowest cell index. A busy cell is skipped: it is being emptied or filled by an
    /// animation that would finish over whatever we put there.
    /// </summary>
    public bool TryGetLowestEmptyCell(out IBoardCell? cell)
    {
        cell = null;
        var grid = _grid();
        if (grid == null || !grid.IsAlive) return false;
        // The board says which cells are empty; a view still showing an entry the board dropped takes nothing.
        foreach (var empty in Model.FreeEmpties())
        {
            foreach (var candidate in grid.Cells)
            {
                if (!ReferenceEquals(candidate.Item, empty) || candidate.IsOnDrag) continue;
                cell = candidate;
                return true;
            }
        }
        return false;
    }

    /// <summary>Flies the cell's new content in from <paramref name="from"/>; the board hears of it on landing.</summary>
    public void FlyIn(IBoardCell cell, Vector2 from)
    {
        ArgumentNullException.ThrowIfNull(cell);
        var item = cell.Item;
        item.IsBusy = true;
        if (_effects == null)
        {
            Land(cell, item);
            return;
        }
        cell.BeginArrival(from);
        _effects.SpawnFlight(cell, from, () =>
        {
            cell.EndArrival();
            Land(cell, item);
        });
    }

    private static void Land(IBoardCell cell, CellBehaviour item)
    {
        item.IsBusy = false;
        // A merge or sale while it flew may have replaced the entry; the landing then belongs to no one.
        if (!ReferenceEquals(cell.Item, item)) return;
        cell.UpdateViewState();
        GlobalProperties.RaiseGameBoardChanged();
        GlobalProperties.RaiseItemSpawned(cell.Node);
    }
}
