using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Input;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Progression.Upgrades;

/// <summary>
/// The village page: the background and one view per building of the current village, placed by the
/// content's fractions of the area. It rebuilds whenever the rules load a village, keeps the buttons of the
/// open buildings shown, and turns a tap on the bare page into "close every building's details".
/// </summary>
public sealed class UpgradableItemsView : ViewBase, IUpgradableItemsView, IPointerDownHandler
{
    public const string RegistryName = IUpgradableItemsView.RegistryName;
    public const float NextEntityDelay = 0.7f;
    public const float GroundTop = 0.47f;
    public const float GroundBottom = 0.86f;

    private readonly VillageUpgrades _upgrades;
    private readonly ISpriteSource _sprites;
    private readonly Image _background;
    private readonly Node _entitiesRoot;
    private readonly List<UpgradableItemView> _items = new();
    private int _shownCoins = int.MinValue;
    private bool _loadOnStart = true;

    public UpgradableItemsView(VillageUpgrades upgrades, ISpriteSource sprites) : base("UpgradableItemsView")
    {
        _upgrades = upgrades ?? throw new ArgumentNullException(nameof(upgrades));
        _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        RaycastTarget = true;
        _background = Add(new Image(Look.Background, "Background"));
        _background.Stretch();
        _entitiesRoot = Add(new Node("Entities"));
        _entitiesRoot.Stretch();
        // The buildings stand on the ground of the picture: below the header and progress bar, above the bottom buttons.
        _entitiesRoot.AnchorMin = new Vector2(0f, GroundTop);
        _entitiesRoot.AnchorMax = new Vector2(1f, GroundBottom);
    }

    public VillageUpgrades Upgrades => _upgrades;

    public IReadOnlyList<UpgradableItemView> GetUpgradableItemViewList() => _items;

    public Sprite? BackgroundSprite => _background.Sprite;

    public override void Initialize()
    {
        ViewModel.Register(this);
        _upgrades.Loaded += Rebuild;
        _upgrades.StepBought += OnStepBought;
        GlobalProperties.EnableAllUpgradableItems.AddListener(OnEnableAllChanged);
    }

    /// <summary>
    /// Loads the village once the page is in the scene, unless someone loaded it already (a village change
    /// made before the page started): a saved game restores its buildings, a village change starts afresh.
    /// </summary>
    protected override void OnStart()
    {
        if (!_loadOnStart) return;
        _loadOnStart = false;
        if (_upgrades.LoadedVillage == _upgrades.Village && _items.Count == _upgrades.Entities.Count && _items.Count > 0) return;
        _upgrades.Load(freshVillage: GlobalProperties.ChangingVillage);
    }

    protected override void OnUpdate(float deltaTime)
    {
        // Polled rather than heard: loading a save replaces the resources record the listeners would sit on.
        int coins = _upgrades.Coins;
        if (coins == _shownCoins) return;
        _shownCoins = coins;
        foreach (var item in _items) item.SetButtonsState(coins);
    }

    public void SetBackgroundSprite(Sprite? sprite) => _background.Sprite = sprite ?? Look.Background;

    /// <summary>The tap of a building's upgrade button: the rules pay and record, this page animates or says no.</summary>
    public UpgradeResult UpgradeEntity(int index)
    {
        var item = index >= 0 && index < _items.Count ? _items[index] : null;
        if (item == null) return UpgradeResult.UnknownEntity;
        if (item.IsUpgrading) return UpgradeResult.Busy;
        var result = _upgrades.TryBuyStep(index);
        if (result == UpgradeResult.NotEnoughCoins)
        {
            Signal.Fire(new OnClickSignal());
            ShowOutOfCoins();
        }
        return result;
    }

    public void ShowOutOfCoins()
    {
        if (ViewModel.Find(nameof(OutOfCoinsView)) is OutOfCoinsView outOfCoins) outOfCoins.Show();
    }

    /// <summary>The star of a step has reached the counter: the total and the progress bar grow.</summary>
    public void OnStarLanded() => Signal.Fire(new ItemUpgradeFinishedSignal());

    /// <summary>A step's animation has ended; a building it finished lets the next one open a little later.</summary>
    public void OnStepFinished(UpgradableItemView item)
    {
        if (!item.Entity.State.IsComplete) return;
        if (Tree == null) RefreshOpen();
        else Tree.Host.Tweens.DelayedCall(NextEntityDelay, RefreshOpen).SetTarget(this).BindTo(Lifetime);
    }

    public void RefreshOpen()
    {
        foreach (var item in _items) item.SetOpen(_upgrades.IsOpen(item.Index));
    }

    public void DisableButtons()
    {
        foreach (var item in _items) item.SetButtonsScale(0f);
    }

    public void EnableButtons()
    {
        foreach (var item in _items) item.SetButtonsScale(1f);
    }

    public void ScaleDownButtons() => DisableButtons();

    public void ScaleUpButtons()
    {
        foreach (var item in _items) item.ScaleUpButtons();
    }

    public void KillAllTweens()
    {
        Tree?.Host.Tweens.Kill(this);
        foreach (var item in _items) Tree?.Host.Tweens.Kill(item);
    }

    public void RemoveAllEntities()
    {
        foreach (var item in _items) item.Destroy();
        _items.Clear();
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (GlobalProperties.IsOnGameBoard.Value || GlobalProperties.ChangingVillage) return;
        Signal.Fire(new CloseRewardInfoSignal());
        Signal.Fire(new OnClickSignal());
    }

    private void Rebuild()
    {
        _loadOnStart = false;
        KillAllTweens();
        RemoveAllEntities();
        foreach (var entity in _upgrades.Entities)
        {
            var item = new UpgradableItemView(entity, this, _sprites);
            var at = entity.GroupPosition;
            // The content measures from the bottom-left corner; the page lays out from the top.
            item.AnchorMin = item.AnchorMax = new Vector2(at.X, 1f - at.Y);
            _entitiesRoot.Add(item);
            item.Init(Signal, ViewModel, PopupViewModel);
            _items.Add(item);
        }
        // A building's price rises above its picture into the row behind; drawing the rows from the back forward keeps
        // every price above the pictures it overlaps, so it takes the tap.
        foreach (var item in _items.OrderByDescending(i => i.Entity.GroupPosition.Y)) item.SetAsLastSibling();
        _shownCoins = int.MinValue;
        RefreshOpen();
    }

    private void OnStepBought(EntityUpgrade entity)
    {
        if (entity.Index < _items.Count) _items[entity.Index].PlayStep();
    }

    private void OnEnableAllChanged(bool _) => RefreshOpen();

    protected override void OnDestroy()
    {
        _upgrades.Loaded -= Rebuild;
        _upgrades.StepBought -= OnStepBought;
        GlobalProperties.EnableAllUpgradableItems.RemoveListener(OnEnableAllChanged);
    }
}
