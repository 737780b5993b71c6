using System.Numerics;
using Hearthmerge.Engine.Input;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Progression.Upgrades;

/// <summary>
/// One building on the village page: its picture, its stars, a button that opens its details and the
/// details' upgrade button with the price. It only shows the building's state and forwards the tap to the
/// page; the step is already paid when it starts animating. A tap on the building itself counts as its "+".
/// </summary>
public sealed class UpgradableItemView : ViewBase, IPointerClickHandler
{
    public static readonly Vector2 ViewSize = new(260, 300);
    public const float UpgradeSoundDelay = 1f;
    public const string StarSprite = "Sprites/starSprite";
    private const float PictureScale = 1f;

    private readonly EntityUpgrade _entity;
    private readonly UpgradableItemsView _page;
    private readonly ISpriteSource _sprites;
    private readonly Image _picture;
    private readonly HorizontalLayoutGroup _starRow;
    private readonly List<Image> _stars = new();
    private readonly Button _showInfoButton;
    private readonly Node _details;
    private readonly Button _upgrade;
    private readonly Image _upgradeFace;
    private readonly TextLabel _amount;
    private readonly Image _disabledImage;
    private readonly UpgradeBurst _burst;
    private bool _open;
    private bool _detailsOpen;

    public UpgradableItemView(EntityUpgrade entity, UpgradableItemsView page, ISpriteSource sprites)
        : base("Entity" + entity.Index)
    {
        _entity = entity ?? throw new ArgumentNullException(nameof(entity));
        _page = page ?? throw new ArgumentNullException(nameof(page));
        _sprites = sprites ?? throw new ArgumentNullException(nameof(sprites));
        Size = ViewSize;

        _picture = Add(new Image(Look.Building, "Picture") { Size = new Vector2(200, 200) });
        var at = entity.ItemPosition;
        _picture.AnchorMin = _picture.AnchorMax = new Vector2(Math.Clamp(at.X, 0f, 1f), Math.Clamp(1f - at.Y, 0f, 1f));
        if (at == Vector2.Zero) _picture.AnchorMin = _picture.AnchorMax = new Vector2(0.5f, 0.45f);

        _burst = Add(new UpgradeBurst(sprites.Load(StarSprite)));
        _burst.AnchorMin = _burst.AnchorMax = _picture.AnchorMin;

        // A plate under the stars, so they read over any picture of the village behind them.
        var plate = Add(Look.Box("StarsPlate", new Engine.Core.Color(40, 28, 20, 150),
            new Vector2(entity.State.Steps * 28f + 12f, 34f)));
        plate.AnchorMin = plate.AnchorMax = new Vector2(0.5f, 1f);
        plate.Pivot = new Vector2(0.5f, 1f);
        plate.Position = new Vector2(0f, 2f);
        plate.RaycastTarget = false;
        _starRow = Add(new HorizontalLayoutGroup("Stars") { Spacing = 4, ChildAlignment = LayoutAlignment.MiddleCenter });
        _starRow.AnchorMin = _starRow.AnchorMax = new Vector2(0.5f, 1f);
        _starRow.Pivot = new Vector2(0.5f, 1f);
        _starRow.Size = new Vector2(ViewSize.X, 30);
        for (int k = 0; k < entity.State.Steps; k++)
            _stars.Add(_starRow.Add(Look.Box("Star" + k, Look.StarOff, new Vector2(24, 24))));

        // Clear: it only keeps taps off the building while a step plays; the building's own animation shows the step.
        _disabledImage = Add(Look.Box("Disabled", Engine.Core.Color.Transparent, ViewSize));
        _disabledImage.Stretch();
        _disabledImage.SetActive(false);

        _showInfoButton = Add(Look.TextButton("ShowInfo", "+", Look.Available, new Vector2(80, 80), out _, out _));
        _showInfoButton.AnchorMin = _showInfoButton.AnchorMax = new Vector2(0.5f, 0.2f);

        _details = Add(new Node("Details") { Size = new Vector2(220, 90) });
        _details.AnchorMin = _details.AnchorMax = new Vector2(0.5f, 0.05f);
        _upgrade = _details.Add(Look.TextButton("Upgrade", "", Look.Available, new Vector2(220, 90), out _upgradeFace, out _amount));
        _upgrade.Stretch();
        PriceLook.AddCoin(_upgrade, _amount, sprites.Load(PriceLook.CoinSprite));
        _details.Scale = Vector2.Zero;
        _details.SetActive(false);
        _showInfoButton.SetActive(false);
    }

    public int Index => _entity.Index;

    public EntityUpgrade Entity => _entity;

    public bool IsUpgrading { get; private set; }

    public bool IsCompleted() => _entity.State.IsComplete && !IsUpgrading;

    public bool IsOpen => _open;

    public bool DetailsOpen => _detailsOpen;

    public Button UpgradeButton => _upgrade;

    public Button ShowInfoButton => _showInfoButton;

    public string PriceText => _amount.Text;

    public string? PictureSpriteName => _picture.Sprite?.Name;

    public int ColoredStars => _stars.Count(s => s.Color == Look.StarOn);

    public bool ShowsAvailableFace => _upgradeFace.Color == Look.Available;

    public UpgradeBurst Burst => _burst;

    public override void Initialize()
    {
        Signal.Subscribe<UpgradeButtonSignal>(OpenDetails);
        Signal.Subscribe<OnClickSignal>(CloseDetails);
        _showInfoButton.OnClick.RemoveAllListeners();
        _showInfoButton.OnClick.AddListener(() => Signal.Fire(new UpgradeButtonSignal()));
        _upgrade.OnClick.RemoveAllListeners();
        _upgrade.OnClick.AddListener(() => _page.UpgradeEntity(Index));
        ShowState(_entity.State.Current);
        SetButtonsState(_page.Upgrades.Coins);
    }

    /// <summary>Shows or hides the building's buttons as the open-building rule says; never while a step plays.</summary>
    public void SetOpen(bool open)
    {
        _open = open && !_entity.State.IsComplete;
        if (IsUpgrading) return;
        if (!_open)
        {
            _showInfoButton.SetActive(false);
            HideDetailsNow();
            return;
        }
        if (!_detailsOpen) _showInfoButton.SetActive(true);
    }

    /// <summary>The price shown and the face of the button follow the coins at once.</summary>
    public void SetButtonsState(int coins)
    {
        _amount.Text = _entity.ShownPrice.ToString(System.Globalization.CultureInfo.InvariantCulture);
        bool affordable = !_entity.State.IsComplete && coins >= _entity.NextPrice;
        _upgradeFace.Color = affordable ? Look.Available : Look.Unavailable;
        if (_showInfoButton.TargetGraphic is Image face) face.Color = affordable ? Look.Available : Look.Unavailable;
    }

    public void OpenDetails()
    {
        if (!_open || IsUpgrading || _entity.State.IsComplete) return;
        _detailsOpen = true;
        _details.SetActive(true);
        _details.ScaleTo(1f, 0.15f);
        _showInfoButton.SetActive(false);
    }

    public void CloseDetails()
    {
        if (!_detailsOpen) return;
        _detailsOpen = false;
        if (_details.Tree == null)
        {
            HideDetailsNow();
            return;
        }
        _details.ScaleTo(0f, 0.15f).OnComplete(() =>
        {
            _details.SetActive(false);
            if (_open && !IsUpgrading && !_entity.State.IsComplete)
            {
                Signal.Fire(new EnableShowInfoButtonSignal());
                _showInfoButton.SetActive(true);
            }
        });
    }

    /// <summary>The page's button layer shrinks under popups and while the village changes.</summary>
    public void SetButtonsScale(float scale)
    {
        _showInfoButton.Scale = new Vector2(scale);
        _details.Scale = _detailsOpen ? new Vector2(scale) : Vector2.Zero;
    }

    public void ScaleUpButtons()
    {
        _showInfoButton.ScaleTo(1f, 0.2f);
        if (_detailsOpen) _details.ScaleTo(1f, 0.2f);
    }

    /// <summary>
    /// Plays a step that is already paid and recorded: the buttons shrink away, the building shrinks under its
    /// burst, takes its new picture and bounces back while a star flies to the total-upgrades counter. The star's
    /// landing is what raises the counter and the progress bar.
    /// </summary>
    public void PlayStep()
    {
        IsUpgrading = true;
        _disabledImage.SetActive(true);
        Screens.Sound.SoundManager.SMInstance?.DelayPlaySound(UpgradeSoundDelay, Core.StandIns.Audio.Upgrade);
        Signal.Fire(new UpgradeItemSignal(this));
        _detailsOpen = false;
        int shownState = _entity.State.Current;

        if (Tree == null)
        {
            ShowPicture(shownState);
            SendStar();
            FinishStep(shownState);
            return;
        }
        var tweens = Tree.Host.Tweens;
        tweens.Kill(this);
        var sequence = tweens.Sequence();
        sequence.Insert(0f, _showInfoButton.ScaleTo(0f, 0.5f).SetEase(Ease.InBack));
        sequence.Insert(0.25f, _details.ScaleTo(0f, 0.2f));
        sequence.InsertCallback(0.45f, () =>
        {
            _showInfoButton.SetActive(false);
            _details.SetActive(false);
            _burst.Restart();
        });
        sequence.Insert(0.45f, _picture.ScaleTo(0f, 0.6f).SetEase(Ease.InOutBack));
        sequence.AppendCallback(() =>
        {
            SendStar();
            ShowPicture(shownState);
        });
        sequence.Append(_picture.ScaleTo(PictureScale, 0.7f).SetEase(Ease.OutBounce));
        sequence.AppendCallback(() => FinishStep(shownState));
        sequence.SetTarget(this).BindTo(Lifetime);
    }

    /// <summary>The step's star, from just above the building to the counter; it lands even if the scene goes first.</summary>
    private void SendStar()
    {
        var start = _picture.CanvasCenter - new Vector2(0, 20);
        var end = (ViewModel.Find(Core.Views.IMainScreen.RegistryName) as IFlyTargets)?.GetTotalStarsPosition() ?? start;
        var star = _sprites.Load(StarSprite) ?? Look.Square;
        Signal.Fire(new CollectAnimationSignal(star, 1, start, end, _page.OnStarLanded, Core.StandIns.Audio.None, Core.StandIns.Audio.Collect_hud));
    }

    /// <summary>The picture is a far bigger target than the "+", so a tap on it opens the details too.</summary>
    public void OnPointerClick(PointerEvent e)
    {
        if (_showInfoButton.ActiveInHierarchy && _showInfoButton.InteractableInHierarchy) Signal.Fire(new UpgradeButtonSignal());
    }

    private void FinishStep(int shownState)
    {
        ShowPicture(shownState);
        _picture.Scale = new Vector2(PictureScale);
        BuildStars(shownState - _entity.State.First);
        _page.OnStepFinished(this);
        if (Tree == null)
        {
            EndStep();
            return;
        }
        Tree.Host.Tweens.DelayedCall(0.4f, EndStep).SetTarget(this).BindTo(Lifetime);
    }

    private void EndStep()
    {
        IsUpgrading = false;
        _disabledImage.SetActive(false);
        SetButtonsState(_page.Upgrades.Coins);
        _showInfoButton.Scale = Vector2.One;
        _details.Scale = Vector2.Zero;
        _details.SetActive(false);
        SetOpen(_page.Upgrades.IsOpen(Index));
    }

    private void ShowState(int current)
    {
        ShowPicture(current);
        BuildStars(current - _entity.State.First);
    }

    private void ShowPicture(int current)
    {
        var state = _entity.State with { Current = current };
        if (state.Picture is int picture)
        {
            _picture.Sprite = _sprites.Load(_entity.PictureName(picture)) ?? Look.Building;
            _picture.Color = Engine.Core.Color.White;
            return;
        }
        // Before the first step the building is only a site: the village's site picture, or else its first look, faded.
        if (_entity.SitePictureName is { } siteName && _sprites.Load(siteName) is { } site)
        {
            _picture.Sprite = site;
            _picture.Color = Engine.Core.Color.White;
            return;
        }
        _picture.Sprite = _sprites.Load(_entity.PictureName(state.First)) ?? Look.Building;
        _picture.Color = Look.Site;
    }

    private void BuildStars(int done)
    {
        for (int k = 0; k < _stars.Count; k++) _stars[k].Color = k < done ? Look.StarOn : Look.StarOff;
    }

    private void HideDetailsNow()
    {
        _detailsOpen = false;
        _details.Scale = Vector2.Zero;
        _details.SetActive(false);
    }

    protected override void OnDestroy()
    {
        if (IsInjected)
        {
            Signal.Unsubscribe<UpgradeButtonSignal>(OpenDetails);
            Signal.Unsubscribe<OnClickSignal>(CloseDetails);
        }
    }
}
