using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Board.Grid;

/// <summary>
/// A grid of cell views and the empty-cell searches every producer uses. A cell a search hands out is reserved
/// for <see cref="ReservationSeconds"/> of real time, so two producers in the same moment never pick the same cell.
/// </summary>
public abstract class GridViewBase : ViewBase
{
    public const float ReservationSeconds = 0.1f;

    private readonly List<ItemView> _itemViews = new();

    protected GridViewBase(FlexibleGridLayout layout, string name) : base(name)
    {
        this.GridLayout = layout ?? throw new ArgumentNullException(nameof(layout));
    }

    public FlexibleGridLayout GridLayout { get; }

    /// <summary>The cell slots, in child order: a slot's place is its cell index.</summary>
    public IReadOnlyList<Engine.Nodes.Node> GridCells => GridLayout.Children;

    /// <summary>Every cell view in creation order; swapping contents later never reorders it.</summary>
    public IReadOnlyList<ItemView> ItemViews => _itemViews;

    public override void Initialize()
    {
        GridInitialized();
    }

    protected virtual void GridInitialized()
    {
    }

    protected void CollectItemViews()
    {
        _itemViews.Clear();
        _itemViews.AddRange(GridLayout.DescendantsOfType<ItemView>());
    }

    /// <summary>The free empty cell nearest to <paramref name="view"/> on screen; equal distances keep board order.</summary>
    public bool TryGetClosestEmptyCell(ItemView view, out CellBehaviour? cell)
    {
        ArgumentNullException.ThrowIfNull(view);
        var from = view.CanvasCenter;
        var found = _itemViews
            .Where(v => v.Item.IsClassName(EmptySlot.ClassNameOf) && !v.Item.IsBusy)
            .OrderBy(v => System.Numerics.Vector2.Distance(from, v.CanvasCenter))
            .FirstOrDefault();
        cell = found?.Item;
        if (cell == null) return false;
        Reserve(cell);
        return true;
    }

    /// <summary>The free empty cells among the eight around <paramref name="view"/>'s cell, in board order.</summary>
    public bool TryGetNearbyEmptyCell(ICellView view, out List<CellBehaviour> cells)
    {
        ArgumentNullException.ThrowIfNull(view);
        cells = new List<CellBehaviour>();
        var converter = GridLayout.GetConverter();
        var around = new HashSet<(int, int)>(CellConverter.GetNearbyCells(converter.GetCellPosition(view.Item.CellIndex)));
        foreach (var v in _itemViews)
        {
            var item = v.Item;
            if (!item.IsClassName(EmptySlot.ClassNameOf) || item.IsBusy) continue;
            if (!around.Contains(converter.GetCellPosition(item.CellIndex))) continue;
            cells.Add(item);
            Reserve(item);
        }
        return cells.Count > 0;
    }

    public static List<(int Row, int Column)> GetNearbyCells((int Row, int Column) position) => CellConverter.GetNearbyCells(position);

    /// <summary>The view standing in grid cell <paramref name="cellIndex"/>, or null off the grid.</summary>
    public ItemView? ViewAtCell(int cellIndex)
    {
        if (cellIndex < 0 || cellIndex >= GridLayout.Children.Count) return null;
        var slot = GridLayout.Children[cellIndex];
        return _itemViews.FirstOrDefault(v => ReferenceEquals(v.DragHandler?.HomeSlot ?? v.Parent?.Parent, slot));
    }

    public bool IsAnyCellOnDrag => _itemViews.Any(v => v.IsOnDrag);

    private void Reserve(CellBehaviour item)
    {
        item.IsBusy = true;
        var tweens = Tree?.Host.Tweens;
        if (tweens == null)
        {
            // Outside a running tree nothing would ever release it.
            item.IsBusy = false;
            return;
        }
        tweens.DelayedCall(ReservationSeconds, () => item.IsBusy = false, realTime: true);
    }
}
