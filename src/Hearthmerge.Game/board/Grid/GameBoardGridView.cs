using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Views;

namespace Hearthmerge.Game.Board.Grid;

/// <summary>The merge board's grid: it makes one slot, drag handler and cell view per cell, and registers itself.</summary>
public sealed class GameBoardGridView : GridViewBase
{
    private readonly ICellSprites _sprites;
    private readonly ItemContext _context;
    private readonly Node _dragLayer;

    public GameBoardGridView(FlexibleGridLayout layout, Node dragLayer, ICellSprites sprites, ItemContext context)
        : base(layout, nameof(GameBoardGridView))
    {
        _dragLayer = dragLayer ?? throw new ArgumentNullException(nameof(dragLayer));
        _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        _context = context ?? throw new ArgumentNullException(nameof(context));
        Stretch();
        AddChild(layout);
    }

    private const float CellArtDensity = 1.6f;
    private static readonly Engine.Core.Color CellTint = new(255, 255, 255, 235);

    public ItemContext Context => _context;

    /// <summary>The picture under every cell; set before the grid is initialised. Without one cells stay see-through.</summary>
    public Engine.Assets.Sprite? CellArt { get; set; }

    public CellConverter Converter => GridLayout.GetConverter();

    public override void Initialize()
    {
        ViewModel.Register(this);
        base.Initialize();
    }

    protected override void GridInitialized()
    {
        if (GridLayout.Children.Count > 0) return;
        int count = GridLayout.Columns * GridLayout.Rows;
        for (int i = 0; i < count; i++)
        {
            var slot = new Node(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Cell ({0})", i));
            GridLayout.AddChild(slot);
            if (CellArt != null)
            {
                var back = new Engine.Widgets.Image("CellBack") { RaycastTarget = false, Color = CellTint };
                back.Stretch();
                Screens.Skin.UiArt.Dress(back, CellArt, CellArtDensity, CellTint);
                slot.AddChild(back);
            }
            var view = new ItemView();
            view.SetSprites(_sprites);
            view.SetContext(_context);
            var handler = new DragHandler(view, Signal, string.Format(System.Globalization.CultureInfo.InvariantCulture, "DragHandler ({0})", i));
            handler.SetDragLayer(_dragLayer);
            handler.AnchorAt(0.5f, 0.5f);
            slot.AddChild(handler);
            handler.SetParent(slot);
        }
        CollectItemViews();
    }

    /// <summary>The views showing <paramref name="items"/> (board entries), in their order; an entry no view shows is left out.</summary>
    public List<ItemView> ViewsShowing(IEnumerable<CellBehaviour> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        var result = new List<ItemView>();
        foreach (var item in items)
        {
            var view = ItemViews.FirstOrDefault(v => ReferenceEquals(v.Item, item));
            if (view != null) result.Add(view);
        }
        return result;
    }

    public void ResetItemsSprite()
    {
        foreach (var view in ItemViews) view.SetIconSprite(null, CellIconKind.Empty);
    }

    /// <summary>Lays the board out at once, for code that needs cell positions before the next frame.</summary>
    public void LayoutBoard()
    {
        if (Parent != null) LayoutNow();
    }
}
