using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Progression.Upgrades;

/// <summary>
/// Lists every building of the current village with its stars, its price and its present and next looks.
/// It rebuilds its tiles from the rules each time it opens, so it always shows the recorded state, and a
/// tile's go button buys through the building's own view on the village page.
/// </summary>
public sealed class UpgradesPopupView : PopupViewBase
{
    public static readonly Vector2 TileSize = new(900, 230);
    public const float TileSpacing = 16f;
    public const float MaxPanelHeight = 1600f;
    private const float PanelWidth = 980f;
    // Room above the list for the title and below it for the panel's rim.
    private const float ListTop = 160f;
    private const float ListBottom = 40f;

    private readonly VillageUpgrades _upgrades;
    private readonly ISpriteSource _sprites;
    private readonly Image _panel;
    private readonly ScrollView _scroll;
    private readonly TextLabel _title;
    private readonly Button _closeBtn;
    private readonly VerticalLayoutGroup _list;
    private readonly List<UpgradableEntityTileView> _tiles = new();

    public UpgradesPopupView(VillageUpgrades upgrades, ISpriteSource sprites) : base("UpgradesPopupView")
    {
        _upgrades = upgrades ?? throw new ArgumentNullException(nameof(upgrades));
        _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        Stretch();
        var shade = Add(Look.Box("Shade", Look.Shade, Vector2.Zero));
        shade.Stretch();
        var panel = _panel = Add(Look.Box("Panel", Look.Panel, new Vector2(PanelWidth, MaxPanelHeight)));
        _title = panel.Add(Look.Label("Title", "", 64, Look.PanelDark, new Vector2(800, 120)));
        _title.AnchorMin = _title.AnchorMax = new Vector2(0.5f, 0f);
        _title.Position = new Vector2(0, 80);
        _closeBtn = panel.Add(Look.TextButton("Close", "X", Look.Unavailable, new Vector2(90, 90), out _, out _));
        _closeBtn.AnchorMin = _closeBtn.AnchorMax = new Vector2(1f, 0f);
        _closeBtn.Position = new Vector2(-60, 70);
        _list = new VerticalLayoutGroup("Tiles") { Spacing = TileSpacing, FitHeightToContent = true, FitWidthToContent = true };
        // Exactly as wide as a tile, so the list sits in the middle of the panel.
        _scroll = panel.Add(new ScrollView("Scroll", _list) { Horizontal = false });
        _scroll.AnchorMin = _scroll.AnchorMax = new Vector2(0.5f, 0f);
        _scroll.Pivot = new Vector2(0.5f, 0f);
        _scroll.Position = new Vector2(0, ListTop);
        FitPanel(0);
    }

    public Vector2 PanelSize => _panel.Size;

    public string Title => _title.Text;

    public IReadOnlyList<UpgradableEntityTileView> GetUpgradeEntities() => _tiles;

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        _closeBtn.OnClick.RemoveAllListeners();
        _closeBtn.OnClick.AddListener(Hide);
    }

    public override void Show()
    {
        _title.Text = "Village " + _upgrades.Village.ToString(CultureInfo.InvariantCulture);
        LoadAndUpdateTiles();
        FitPanel(_upgrades.Entities.Count);
        SetAsLastSibling();
        // The upgrades counter stays in sight above the list while it is open.
        MainScreen?.BringForwardHUDStarButton();
        base.Show();
    }

    public override void Hide()
    {
        MainScreen?.TakeBackHUDStarButton();
        base.Hide();
    }

    /// <summary>
    /// A tile's go button: short of coins, the out-of-coins popup instead; otherwise the step is bought
    /// through the building's view, which pays and plays it. The building is addressed by its position,
    /// never by its first upgrade number, which two buildings may share.
    /// </summary>
    public UpgradeResult UpgradeFromTile(int index)
    {
        var entity = _upgrades.Get(index);
        if (entity == null) return UpgradeResult.UnknownEntity;
        if (entity.State.IsComplete) return UpgradeResult.AlreadyComplete;
        var page = ViewModel.Find(UpgradableItemsView.RegistryName) as UpgradableItemsView;
        if (!_upgrades.CanAfford(index))
        {
            Hide();
            if (page != null) page.ShowOutOfCoins();
            else (ViewModel.Find(nameof(OutOfCoinsView)) as OutOfCoinsView)?.Show();
            return UpgradeResult.NotEnoughCoins;
        }
        Hide();
        return page?.UpgradeEntity(index) ?? UpgradeResult.UnknownEntity;
    }

    /// <summary>The panel hugs a short village's tiles; a long one scrolls inside the tallest panel.</summary>
    private void FitPanel(int tiles)
    {
        float list = tiles * TileSize.Y + Math.Max(0, tiles - 1) * TileSpacing;
        float height = Math.Min(MaxPanelHeight, ListTop + Math.Max(list, TileSize.Y) + ListBottom);
        _panel.Size = new Vector2(PanelWidth, height);
        _scroll.Size = new Vector2(TileSize.X, height - ListTop - ListBottom);
        _scroll.NormalizedPosition = Vector2.Zero;
    }

    private void LoadAndUpdateTiles()
    {
        var entities = _upgrades.Entities;
        while (_tiles.Count < entities.Count)
        {
            var tile = _list.Add(new UpgradableEntityTileView(this, _sprites) { Size = TileSize });
            tile.Init(Signal, ViewModel, PopupViewModel);
            _tiles.Add(tile);
        }
        for (int i = 0; i < _tiles.Count; i++)
        {
            if (i < entities.Count)
            {
                _tiles[i].Build(entities[i]);
                _tiles[i].SetUpgradeTileStates(_upgrades.Coins);
                _tiles[i].SetActive(true);
            }
            else
            {
                _tiles[i].SetActive(false);
            }
        }
    }
}
