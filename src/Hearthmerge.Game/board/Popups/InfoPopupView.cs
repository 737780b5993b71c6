/*
 * Keeps the tile containers in step with an InfoPopupContent record, which decides what to show,
 * while the code here only draws it and handles the purchases. The Show overloads and the shop
 * entry point fetch that record and pass it to Build, which clears the old tiles, adds new ones
 * and sizes the window; Open then raises and animates the popup. A gem purchase marks the slot
 * sold and publishes the sale list, and a change of that list while the popup is visible rebuilds
 * it for the remembered item id. Initialize must run first, because it registers the popup and
 * connects the close button and the sale listener.
 */
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Screens.Skin;

namespace Hearthmerge.Game.Board.Popups;

/// <summary>
/// The item information popup: an item's merge chain (unknown items as question marks), what a generator, chest
/// or box creates, and the generator its category comes from, with buy buttons on chain items while a flash sale
/// runs. Each build starts from empty containers, so reopening quickly or refreshing never doubles the tiles.
/// </summary>
public sealed class InfoPopupView : PopupViewBase
{
    public const string FlashSaleReason = "flash_sales";
    public const float UnknownScale = 0.8f;

    /// <summary>
    /// Layout in window units, with y growing downwards from the window's top edge: Top is where
    /// the first section starts, and SectionGap follows each section that Place puts down.
    /// </summary>
    private const float WindowWidth = 960f;
    private const float BlockWidth = 900f;
    private const float Top = 165f;
    private const float SectionTitle = 64f;
    private const float SectionGap = 44f;
    private const float BottomMargin = 60f;
    private const float MinWindowHeight = 560f;
    private const float TileGap = 20f;

    private readonly ItemsCatalog _catalog;
    private readonly PlayerData _player;
    private readonly GameState _state;
    private readonly SpriteLoader? _sprites;
    private readonly IFlashSaleAds? _saleAds;
    private readonly UiArt _art;
    private readonly Image _window;
    private readonly Node _chainBlock;
    private readonly GridLayoutGroup _chain;
    private readonly Node _createsBlock;
    private readonly GridLayoutGroup _creates;
    private readonly Node _createdFromBlock;
    private readonly Image _sourceItem;
    private readonly TextLabel _categoryText;
    /// <summary>
    /// The item last built, kept so that a sale change or a failed ad can rebuild the same popup
    /// without its caller.
    /// </summary>
    private string _itemID = "";
    /// <summary>
    /// True while the sale listener is attached, so a repeated Initialize does not attach it twice
    /// and OnDestroy knows whether to detach it.
    /// </summary>
    private bool _listening;

    public InfoPopupView(ItemsCatalog catalog, PlayerData player, GameState state, SpriteLoader? sprites = null,
        IFlashSaleAds? saleAds = null, UiArt? art = null) : base(nameof(InfoPopupView))
    {
        // Catalog, player and state are required. Without a sprite loader the icons get no sprite,
        // and without the ad service the ad button stays hidden.
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _sprites = sprites;
        _saleAds = saleAds;
        _art = art ?? UiArt.None;
        Stretch();
        var shade = Add(new Image("Shade") { Color = PopupLook.Shade, RaycastTarget = true });
        shade.Stretch();
        // The height given here is provisional, since Arrange replaces it on each build.
        _window = Add(new Image("Window") { Color = PopupLook.Panel, Size = new Vector2(WindowWidth, 1300), RaycastTarget = true });
        // Narrow enough to stay clear of the close button.
        _categoryText = _window.Add(PopupLook.Label("Category", 56f, new Vector2(700, 100)));
        _categoryText.AnchorAt(0.5f, 0f);
        _categoryText.Position = new Vector2(0, 50);
        _categoryText.AutoSize = true;
        _categoryText.AutoSizeMin = 36f;
        _categoryText.AutoSizeMax = 56f;
        CloseButton = _window.Add(PopupLook.CloseButton(_art));
        CloseButton.AnchorAt(1f, 0f);
        CloseButton.Position = new Vector2(-30, 30);

        _chainBlock = Block("Chain");
        _chain = Grid(_chainBlock);
        _createsBlock = Block("Creates");
        var createsTitle = _createsBlock.Add(PopupLook.Label("CreatesTitle", 40f, new Vector2(880, SectionTitle)));
        createsTitle.AnchorAt(0.5f, 0f);
        createsTitle.Text = "Creates";
        _creates = Grid(_createsBlock, top: SectionTitle);
        _createdFromBlock = Block("CreatedFrom");
        // Unlike the tile sections this one has a fixed height, which Arrange reads back from the
        // block's own size.
        _createdFromBlock.Size = new Vector2(BlockWidth, 170);
        var fromTitle = _createdFromBlock.Add(PopupLook.Label("FromTitle", 40f, new Vector2(420, 80)));
        fromTitle.Position = new Vector2(-110, 0);
        fromTitle.Text = "Created from";
        var sourceBack = _createdFromBlock.Add(new Image("SourceBack") { Color = PopupLook.Unselected, Size = new Vector2(160, 160), Position = new Vector2(220, 0), RaycastTarget = false });
        PopupLook.Fit(sourceBack, _art.Cell, 160f);
        _sourceItem = sourceBack.Add(new Image("SourceItem") { Size = new Vector2(130, 130), PreserveAspect = true, RaycastTarget = false });
        PopupLook.Fit(_window, _art.Popup, 600f);
        SetActive(false);
    }

    public Button CloseButton { get; }
    public InfoPopupContent? Content { get; private set; }
    public bool IsChainShown => _chainBlock.ActiveSelf;
    public bool IsCreatesShown => _createsBlock.ActiveSelf;
    public bool IsCreatedFromShown => _createdFromBlock.ActiveSelf;
    /// <summary>
    /// Filters out tiles already destroyed by a rebuild but possibly still listed as children, and
    /// makes a new list on each read.
    /// </summary>
    public IReadOnlyList<InfoPopupItem> ChainTiles => _chain.Children.OfType<InfoPopupItem>().Where(t => !t.IsDestroyed).ToList();
    public IReadOnlyList<InfoPopupItem> CreatedTiles => _creates.Children.OfType<InfoPopupItem>().Where(t => !t.IsDestroyed).ToList();
    public string Caption => _categoryText.Text;

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        CloseButton.OnClick.RemoveAllListeners();
        CloseButton.OnClick.AddListener(Hide);
        // The close button's listeners are cleared before adding, but the sale list is shared with
        // other listeners, so a flag guards it instead of a clear.
        if (!_listening)
        {
            _listening = true;
            GlobalProperties.FlashSalesChanged.AddListener(OnFlashSalesChanged);
        }
    }

    /// <summary>The popup for the selected board cell; nothing for no selection or a box.</summary>
    public override void Show()
    {
        if (GlobalProperties.SelectedItemView.Value is not ItemView view || view.Item.IsBox) return;
        if (string.IsNullOrEmpty(view.Item.ItemId)) return;
        Show(view.Item.ItemId!, null);
    }

    /// <summary>The popup for an item id with a caption of the caller's (tasks, bubbles); the category when none.</summary>
    public void Show(string itemID, string? categoryText)
    {
        // An id the catalog does not know leaves the popup as it is, whether open or closed.
        if (string.IsNullOrEmpty(itemID) || _catalog.GetItemById(itemID) == null) return;
        _itemID = itemID;
        Build(InfoPopupContent.ForItem(_catalog, _player.UnlockedElementsList, _state.FlashSalesState, TimeHelper.CurrentTimeInSec(),
            itemID, categoryText));
        Open();
    }

    /// <summary>The flash-sale tiles of the shop: a generator's products, or an item's chain.</summary>
    public void ShowCanvasesForTaskItems(string itemID, bool showPopup)
    {
        // With showPopup false only the contents are rebuilt: the popup is neither raised nor
        // animated, which is what a refresh of an open popup needs.
        if (string.IsNullOrEmpty(itemID)) return;
        _itemID = itemID;
        Build(InfoPopupContent.ForShopItem(_catalog, _player.UnlockedElementsList, _state.FlashSalesState, TimeHelper.CurrentTimeInSec(), itemID));
        if (showPopup) Open();
    }

    /// <summary>
    /// Removes the tiles only; the content record and the visibility of the sections stay until the
    /// next Build.
    /// </summary>
    public void DisableItems()
    {
        _chain.DestroyChildren();
        _creates.DestroyChildren();
    }

    protected override void OnDestroy()
    {
        // The sale property is static and outlives this view, so a listener left on it would keep
        // the destroyed popup reachable and call into it.
        if (_listening) GlobalProperties.FlashSalesChanged.RemoveListener(OnFlashSalesChanged);
        _listening = false;
    }

    private void OnFlashSalesChanged(List<FlashSalesItemState>? _)
    {
        // A hidden popup skips the refresh, as the next opening builds its contents afresh anyway.
        if (!ActiveInHierarchy || string.IsNullOrEmpty(_itemID)) return;
        ShowCanvasesForTaskItems(_itemID, false);
    }

    private void Open()
    {
        // The transitions need the main screen's easing curves, so they are made at opening time
        // and left alone when there is no main screen.
        if (MainScreen != null)
        {
            OnShowTransitionAnimation = new PopupShowTransition(this, MainScreen.CustomEase, _window);
            OnHideTransitionAnimation = new PopupHideTransition(this, MainScreen.CustomCloseEase, _window);
        }
        SetAsLastSibling();
        MainScreen?.TakeBackHeaderButtons();
        // Must be the base method: the parameterless Show of this class reads the selected cell
        // and leads back here, which would recurse without end.
        base.Show();
    }

    /// <summary>
    /// Old tiles go before new ones are added, and the sections are switched on or off before
    /// Arrange, which reads their active state to decide what takes up room.
    /// </summary>
    private void Build(InfoPopupContent content)
    {
        Content = content;
        DisableItems();
        _categoryText.Text = content.Category;
        _chainBlock.SetActive(content.Chain != null);
        _createsBlock.SetActive(content.Creates != null);
        _createdFromBlock.SetActive(content.CreatedFrom != null);
        foreach (var tile in content.Chain ?? Array.Empty<ChainTile>()) AddChainTile(tile);
        foreach (var entry in content.Creates ?? Array.Empty<Catalog>())
        {
            var tile = _creates.Add(new InfoPopupItem(art: _art));
            tile.Icon.Sprite = _sprites?.Load(entry.CustomData.SpriteName);
        }
        if (content.CreatedFrom != null) _sourceItem.Sprite = _sprites?.Load(content.CreatedFrom.CustomData.SpriteName);
        // The counts come from the content rather than from the grids' children, so tiles that are
        // being destroyed cannot add to the height.
        Arrange(content.Chain?.Count ?? 0, content.Creates?.Count ?? 0);
    }

    private void AddChainTile(ChainTile tile)
    {
        var view = _chain.Add(new InfoPopupItem(art: _art));
        view.ShowNumber(tile.Number);
        view.SetSelected(tile.Selected);
        // A locked entry keeps its chain number but shows the smaller question mark, and returns
        // before the sale part, so it can never be bought from here.
        if (!tile.Unlocked)
        {
            view.Icon.Sprite = _sprites?.UnknownSprite;
            view.Icon.Scale = new Vector2(UnknownScale);
            return;
        }
        view.Icon.Sprite = _sprites?.Load(tile.Entry.CustomData.SpriteName);
        if (tile.Sale is not { } sale) return;
        view.TimerFrame.SetActive(true);
        view.Timer.FillAmount = sale.FillStart;
        // The ring starts at the share of the sale already gone and reaches 1 when the sale ends:
        // with a quarter of the duration over it runs from 0.25 to 1 in the seconds left. The
        // linear ease keeps it in step with the clock. With no time left the start is already 1,
        // so no tween is needed. Binding to the tile's lifetime ties the tween to the tile, which
        // a rebuild destroys.
        if (Tree != null && sale.SecondsLeft > 0)
        {
            var timer = view.Timer;
            Tree.Host.Tweens.To(() => timer.FillAmount, v => { if (!timer.IsDestroyed) timer.FillAmount = v; }, 1f, sale.SecondsLeft)
                .SetEase(Ease.Linear).BindTo(view.Lifetime);
        }
        string itemId = tile.Entry.ItemId ?? "";
        // Both buttons sit at the same place on the tile, so a slot offers either the ad or the
        // gem price, never both.
        if (sale.WithAd)
        {
            view.AdButton.SetActive(_saleAds != null);
            view.AdButton.OnClick.AddListener(() => TakeForAd(view, sale, itemId));
            return;
        }
        view.BuyButton.SetActive(true);
        view.Price.Text = sale.GemPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        view.BuyButton.OnClick.AddListener(() => Buy(view, sale, itemId));
    }

    /// <summary>Short of gems the popup makes way for the shop.</summary>
    private void Buy(InfoPopupItem view, SaleMarker sale, string itemId)
    {
        // The slot is shared state and may have been sold since this tile was built, so it is
        // checked before any gems are taken.
        if (sale.Slot.IsSoldOut) return;
        if (!_player.TryDecrementGems(sale.GemPrice, true, FlashSaleReason, "NA", itemId, true, "NA"))
        {
            Hide();
            return;
        }
        view.BuyButton.SetActive(false);
        view.TimerFrame.SetActive(false);
        SellSlot(view, sale, itemId);
    }

    private void TakeForAd(InfoPopupItem view, SaleMarker sale, string itemId)
    {
        if (_saleAds == null || sale.Slot.IsSoldOut) return;
        // Hidden before the ad is requested, so a second press cannot ask for another one while
        // the first is pending. Nothing is paid out or marked sold here.
        view.AdButton.SetActive(false);
        view.TimerFrame.SetActive(false);
        // A granted item refreshes the popup through the sale list; otherwise the ad button comes back.
        void Restore()
        {
            // Rebuilds the tiles instead of switching the button back on, because this tile may
            // have been replaced while the ad ran. Running twice does no harm, since each build
            // starts by clearing.
            if (ActiveInHierarchy) ShowCanvasesForTaskItems(_itemID, false);
        }
        if (!_saleAds.ShowAdAndRewardPlayer(itemId, granted => { if (!granted) Restore(); })) Restore();
    }

    private void SellSlot(InfoPopupItem view, SaleMarker sale, string itemId)
    {
        // Marked first, so the rebuild set off by publishing the list finds no offer for this
        // slot. The slot stays in the list, so the count that decides whether sales are shown does
        // not drop.
        sale.Slot.IsSoldOut = true;
        Signal.Fire(new PayoutCommandSignal(itemId, FlashSaleReason));
        // Fired before the list is published, because the rebuild that follows destroys the tile
        // whose icon the float starts from.
        if (!view.IsDestroyed) Signal.Fire(new FloatTextImageAnimationSignal(view.Icon, "+1", view.Icon.CanvasCenter, null));
        GlobalProperties.FlashSalesChanged.Value = _state.FlashSalesState.Items;
    }

    private Node Block(string name)
    {
        var block = _window.Add(new Node(name) { Size = new Vector2(BlockWidth, 0) });
        block.AnchorAt(0.5f, 0f);
        return block;
    }

    /// <summary>Stacks the shown sections under the caption and fits the window around them, centred on the screen.</summary>
    private void Arrange(int chainTiles, int createdTiles)
    {
        // Hidden sections take no room. A chain of two rows (2 * 190 + 20 = 400) and the source
        // section (170) bring y to 165 + 400 + 44 + 170 + 44 = 823. Dropping the trailing gap and
        // adding the bottom margin gives a height of 839.
        float y = Top;
        if (_chainBlock.ActiveSelf) y = Place(_chainBlock, y, TilesHeight(_chain, chainTiles));
        if (_createsBlock.ActiveSelf) y = Place(_createsBlock, y, SectionTitle + TilesHeight(_creates, createdTiles));
        if (_createdFromBlock.ActiveSelf) y = Place(_createdFromBlock, y, _createdFromBlock.Size.Y);
        _window.Size = new Vector2(WindowWidth, MathF.Max(MinWindowHeight, y - SectionGap + BottomMargin));
    }

    /// <summary>
    /// Returns the top of the next section, gap included.
    /// </summary>
    private static float Place(Node block, float top, float height)
    {
        block.Size = new Vector2(BlockWidth, height);
        block.Position = new Vector2(0, top);
        return top + height + SectionGap;
    }

    private static float TilesHeight(GridLayoutGroup grid, int count)
    {
        // An empty section still counts as one tile, so it keeps the height of one row and the
        // number of gaps cannot turn negative.
        var (_, rows) = grid.Shape(Math.Max(1, count), BlockWidth);
        return rows * grid.CellSize.Y + (rows - 1) * grid.Spacing.Y;
    }

    private static GridLayoutGroup Grid(Node block, float top = 0f)
    {
        var grid = block.Add(new GridLayoutGroup("Tiles")
        {
            CellSize = InfoPopupItem.TileSize,
            Spacing = new Vector2(TileGap, TileGap),
            ChildAlignment = LayoutAlignment.UpperCenter,
        });
        grid.Stretch();
        // The stretched grid's size is relative to its block: a title of 64 makes it 64 shorter
        // and moves its centre down by 32, so it fills exactly the part below the title.
        grid.Position = new Vector2(0, top / 2f);
        grid.Size = new Vector2(0, -top);
        return grid;
    }
}
