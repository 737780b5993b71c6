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

    private readonly VillageUpgrades _upgrades;
    private readonly ISpriteSource _sprites;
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
        var panel = Add(Look.Box("Panel", Look.Panel, new Vector2(980, 1600)));
        _title = panel.Add(Look.Label("Title", "", 64, Look.PanelDark, new Vector2(800, 120)));
        _title.AnchorMin = _title.AnchorMax = new Vector2(0.5f, 0f);
        _title.Position = new Vector2(0, 80);
        _closeBtn = panel.Add(Look.TextButton("Close", "X", Look.Unavailable, new Vector2(90, 90), out _, out _));
        _closeBtn.AnchorMin = _closeBtn.AnchorMax = new Vector2(1f, 0f);
        _closeBtn.Position = new Vector2(-60, 70);
        _list = new VerticalLayoutGroup("Tiles") { Spacing = 16, FitHeightToContent = true, FitWidthToContent = true };
        var scroll = panel.Add(new ScrollView("Scroll", _list) { Horizontal = false });
        scroll.AnchorMin = Vector2.Zero;
        scroll.AnchorMax = Vector2.One;
        scroll.Position = new Vector2(0, 60);
        scroll.Size = new Vector2(-40, -200);
    }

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
        SetAsLastSibling();
        base.Show();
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
