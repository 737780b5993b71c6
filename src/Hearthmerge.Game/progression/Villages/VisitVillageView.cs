using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Progression.Upgrades;

namespace Hearthmerge.Game.Progression.Villages;

/// <summary>A finished village to look at: its background and every building in its last picture, with no buttons.</summary>
public sealed class VisitVillageView : PopupViewBase
{
    public const string RegistryName = "VisitVillageView";
    public const string VisitEvent = "progression.village_visit";

    private readonly UpgradableEntityList _upgradeItemsData;
    private readonly VillageData _villageData;
    private readonly ISpriteSource _sprites;
    private readonly IAnalytics _analytics;
    private readonly Image _background;
    private readonly Node _rectTransform;
    private readonly Button _close;
    private readonly List<Image> _upgradeItems = new();

    public VisitVillageView(UpgradableEntityList upgradeItemsData, VillageData villageData, ISpriteSource sprites, IAnalytics analytics)
        : base(RegistryName)
    {
        _upgradeItemsData = upgradeItemsData ?? throw new ArgumentNullException(nameof(upgradeItemsData));
        _villageData = villageData ?? throw new ArgumentNullException(nameof(villageData));
        _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        Stretch();
        RaycastTarget = true;
        _background = Add(new Image(Look.Background, "Background"));
        _background.Stretch();
        // The same ground as the village page, so a visited village stands as it did when it was finished.
        _rectTransform = Add(new Node("Entities"));
        _rectTransform.Stretch();
        _rectTransform.AnchorMin = new Vector2(0f, UpgradableItemsView.GroundTop);
        _rectTransform.AnchorMax = new Vector2(1f, UpgradableItemsView.GroundBottom);
        _close = Add(Look.TextButton("Close", "Back", Look.Available, new Vector2(260, 120), out _, out _));
        _close.AnchorAt(0.5f, 1f);
        _close.Position = new Vector2(0, -60);
    }

    public int VillageNumber { get; private set; }

    public Button CloseButton => _close;

    /// <summary>The picture names of the buildings shown, in entity order.</summary>
    public IEnumerable<string?> ShownPictures => _upgradeItems.Where(i => i.ActiveSelf).Select(i => i.Sprite?.Name);

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        _close.OnClick.RemoveAllListeners();
        _close.OnClick.AddListener(GoBackToVillageList);
    }

    /// <summary>Behind the closed curtain: the village is laid out, shown, and the curtain opens on it.</summary>
    public void Setup(int village)
    {
        VillageNumber = village;
        string? background = _villageData.GetVillageDataByID(village)?.BackgroundName;
        _background.Sprite = (string.IsNullOrEmpty(background) ? null : _sprites.Load(background)) ?? Look.Background;
        SetAsLastSibling();
        Show();
        LoadUpdateEntitiesUserData();
        if (Curtain is { } curtain)
        {
            curtain.SetAsLastSibling();
            curtain.Run(curtain.OpenSliders());
        }
        _analytics.SetEventWithParams(VisitEvent, [new("village", village)]);
    }

    public void LoadUpdateEntitiesUserData()
    {
        string id = VillageNumber.ToString(CultureInfo.InvariantCulture);
        var entities = _upgradeItemsData.Villages.Find(v => string.Equals(v.VillageID, id, StringComparison.Ordinal))?.UpgradableEntities
            ?? new List<UpgradableEntity>();
        foreach (var item in _upgradeItems) item.SetActive(false);
        // Views are made as needed, so a village with more buildings than any before it still shows them all.
        while (_upgradeItems.Count < entities.Count)
            _upgradeItems.Add(_rectTransform.Add(new Image(Look.Building, "Entity " + _upgradeItems.Count.ToString(CultureInfo.InvariantCulture))
            {
                Size = new Vector2(200, 200),
            }));
        for (int i = 0; i < entities.Count; i++)
        {
            var entity = EntityUpgrade.FromContent(i, entities[i]);
            var view = _upgradeItems[i];
            var at = entity.GroupPosition;
            view.AnchorMin = view.AnchorMax = new Vector2(at.X, 1f - at.Y);
            int last = entity.State.First + entity.State.Steps - 1;
            view.Sprite = _sprites.Load(entity.PictureName(last)) ?? Look.Building;
            view.SetActive(true);
        }
    }

    /// <summary>The curtain closes on the visit, which goes, and opens again on the list.</summary>
    public void GoBackToVillageList()
    {
        if (Curtain is not { } curtain)
        {
            Hide();
            return;
        }
        curtain.SetAsLastSibling();
        curtain.Run(curtain.CloseSliders(() =>
        {
            Hide();
            curtain.Run(curtain.OpenSliders());
        }));
    }

    private LoadingTransitionView? Curtain => IsInjected ? PopupViewModel.Find(LoadingTransitionView.RegistryName) as LoadingTransitionView : null;
}
