using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Board.Grid;

/// <summary>
/// A grid of cell views. A cell an empty-cell search hands out is reserved for <see cref="ReservationSeconds"/> of
/// real time, so two producers in the same moment never pick the same cell.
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

    public static List<(int Row, int Column)> GetNearbyCells((int Row, int Column) position) => CellConverter.GetNearbyCells(position);

    /// <summary>The view standing in grid cell <paramref name="cellIndex"/>, or null off the grid.</summary>
    public ItemView? ViewAtCell(int cellIndex)
    {
        if (cellIndex < 0 || cellIndex >= GridLayout.Children.Count) return null;
        var slot = GridLayout.Children[cellIndex];
        return _itemViews.FirstOrDefault(v => ReferenceEquals(v.DragHandler?.HomeSlot ?? v.Parent?.Parent, slot));
    }

    public bool IsAnyCellOnDrag => _itemViews.Any(v => v.IsOnDrag);

    /// <summary>Keeps <paramref name="item"/> out of the searches for a moment; outside a running tree at once free again.</summary>
    public void Reserve(CellBehaviour item)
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
