using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Screens.Effects;
using Hearthmerge.Game.Screens.Energy;
using Hearthmerge.Game.Screens.Header;

namespace Hearthmerge.Game.Screens.Main;

/// <summary>
/// The game scene's main screen: a two-page scroll between the village and the board, the header, the side
/// buttons that slide with the scroll, the fly-to targets of rewards, and the start of a village's completion.
/// The village and board views are mounted into <see cref="VillagePage"/> and <see cref="BoardPage"/>.
/// </summary>
public sealed partial class MainScreenView : ViewBase, IMainScreen, IGameBoardNavigation, IFlyTargets, IVillageTransitionScreen
{
    public const float SlideDistance = 550f;
    public const float SlideDuration = 0.5f;
    public const float BadgeSlide = 500f;
    public const float BadgeDuration = 0.2f;
    public const float CompletionHideDelay = 1.5f;
    public const float CompletionPopupDelay = 0.5f;
    public const string VillageCompletedPopup = "VillageCompletedView";
    private const float VillageButtonsY = 420f;

    private readonly PlayerData _player;
    private readonly PrefsHelper _prefs;
    private readonly ScrollView _scroll;
    private readonly Node _buttons;
    private readonly Image _darkness;
    private readonly Vector2 _screen;
    private ScrollLayoutStart _start;
    private float _x;
    private float _progressSlide;
    private float _headerSlide;
    private float _bottomSlide;
    private float _badgesSlide;
    private bool _buttonsHidden;

    public MainScreenView(PlayerData player, PrefsHelper prefs, EnergyRegeneration? regeneration = null,
        SpriteLoader? sprites = null, IAnalytics? analytics = null, Vector2? screen = null) : base(IMainScreen.RegistryName)
    {
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _screen = screen ?? EngineHost.ReferenceCanvas;
        Stretch();

        _scroll = Add(new ScrollView("MainScroll")
        {
            Horizontal = true,
            Vertical = false,
            SnapToPages = true,
            Movement = ScrollMovement.Elastic,
            Inertia = false,
            SnapDuration = 0.35f,
        });
        _scroll.Stretch();
        _scroll.Content.AnchorMax = new Vector2(0, 1);
        _scroll.Content.Size = new Vector2(_screen.X * 2, 0);
        // The pages sit on the scroll view itself, so a drag anywhere on them swipes; the layout moves them.
        VillagePage = _scroll.Add(new Node("VillagePage"));
        VillagePage.Stretch();
        _darkness = _scroll.Add(ScreensLook.Box("Darkness", new Engine.Core.Color(0, 0, 0, 150), Vector2.Zero));
        _darkness.Stretch();
        _darkness.Alpha = 0f;
        // Only a shade: it lies over the village page, so a hit here would swallow every tap on the buildings.
        _darkness.RaycastTarget = false;
        BoardPage = _scroll.Add(new Node("BoardPage"));
        BoardPage.Stretch();
        // The board covers the village completely once it is in; the village only shows through while sliding.
        BoardBackground = BoardPage.Add(ScreensLook.Box("BoardBackground", ScreensLook.BoardBack, Vector2.Zero));
        BoardBackground.Stretch();
        InfoPanelSlot = BoardPage.Add(new Node("InfoPanelSlot") { Size = InfoPanelBand.Size });
        InfoPanelSlot.AnchorMin = InfoPanelSlot.AnchorMax = InfoPanelSlot.Pivot = Vector2.Zero;
        InfoPanelSlot.Position = InfoPanelBand.Position;

        _buttons = Add(new Node("Buttons"));
        _buttons.Stretch();
        float w = _screen.X, h = _screen.Y;
        ProgressBarSlot = _buttons.Add(ScreensLook.Placed(new Node("ProgressBarSlot") { Size = new Vector2(760, 84) }, new Vector2(w / 2, 300)));
        _chapterNumber = ProgressBarSlot.Add(ScreensLook.Label("VillageCaption", "", 38, ScreensLook.PanelDark, new Vector2(600, 50)));
        _chapterNumber.AnchorMin = _chapterNumber.AnchorMax = new Vector2(0.5f, 0f);
        _chapterNumber.Pivot = new Vector2(0.5f, 1f);
        _chapterNumber.Position = new Vector2(0, -4);
        RightBadges = _buttons.Add(ScreensLook.Placed(new Node("RightBadges") { Size = new Vector2(160, 700) }, new Vector2(w - 100, 800)));
        LeftBadges = _buttons.Add(ScreensLook.Placed(new Node("LeftBadges") { Size = new Vector2(160, 700) }, new Vector2(100, 800)));
        ToMapButton = _buttons.Add(ScreensLook.Placed(ScreensLook.TextButton("ToMap", "Map", ScreensLook.Button, new Vector2(220, 130), out _), new Vector2(150, h - 110)));
        // Under the progress bar, in the sky clear of the buildings; its x is also where home stops on the board.
        UpgradePopupButton = _buttons.Add(ScreensLook.Placed(ScreensLook.TextButton("UpgradesPopup", "Upgrades", ScreensLook.Button, new Vector2(220, 100), out _), new Vector2(150, VillageButtonsY)));
        UpgradePopupIndicator = UpgradePopupButton.Add(ScreensLook.Box("Indicator", new Engine.Core.Color(230, 60, 50), new Vector2(48, 48)));
        UpgradePopupIndicator.AnchorAt(1f, 0f);
        UpgradePopupIndicator.Pivot = new Vector2(0.7f, 0.3f);
        UpgradePopupIndicator.RaycastTarget = false;
        _upgradePopupAmounts = UpgradePopupIndicator.Add(ScreensLook.Label("Amount", "", 32, Engine.Core.Color.White, Vector2.Zero));
        _upgradePopupAmounts.Stretch();
        _upgradePopupAmounts.RaycastTarget = false;
        UpgradePopupIndicator.SetActive(false);
        ToBoardButton = _buttons.Add(ScreensLook.Placed(ScreensLook.TextButton("ToBoard", "Board", ScreensLook.Accent, new Vector2(240, 140), out _), new Vector2(w - 150, h - 110)));
        // Home and shop sit in the corners beside the info panel's band, under the reward and storage buttons.
        BackToHomeButton = _buttons.Add(ScreensLook.Placed(ScreensLook.TextButton("BackToHome", "Home", ScreensLook.Accent, new Vector2(160, 104), out _), new Vector2(-1000, h - 72)));
        ShopButton = _buttons.Add(ScreensLook.Placed(ScreensLook.TextButton("Shop", "Shop", ScreensLook.Button, new Vector2(160, 104), out _), new Vector2(w + 1000, h - 72)));
        ShopIndicator = ShopButton.Add(ScreensLook.Box("Indicator", new Engine.Core.Color(230, 60, 50), new Vector2(36, 36)));
        ShopIndicator.AnchorAt(1f, 0f);
        StorageSlot = _buttons.Add(ScreensLook.Placed(new Node("StorageSlot") { Size = new Vector2(220, 160) }, new Vector2(w / 2, h - 140)));
        // Beside the order cards, clear of the grid: it says the coins are there for a village upgrade.
        WorkAreaButton = _buttons.Add(ScreensLook.Placed(ScreensLook.TextButton("WorkArea", "", ScreensLook.Accent, new Vector2(230, 120), out _workAreaText), WorkAreaOnVillage));
        WorkAreaButton.SetActive(false);

        Resources = Add(new ResourcesView(player, regeneration, sprites, analytics));
        // Over the header and every button: a panel that dims the screen takes the taps around it.
        PanelLayer = Add(new Node("PanelLayer"));
        PanelLayer.Stretch();
        CustomEase = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.7f, 1.08f), new Keyframe(1f, 1f));
        CustomCloseEase = new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(1f, 1f));
        RecordStart();
    }

    /// <summary>Where the item info panel goes on the board page: the band under the grid, between the corner buttons.</summary>
    public static readonly Engine.Core.RectF InfoPanelBand = new(228f, 1652f, 624f, 260f);

    public Node VillagePage { get; }
    public Node BoardPage { get; }
    public Image BoardBackground { get; }
    public Node InfoPanelSlot { get; }
    public Node ProgressBarSlot { get; }
    public Node StorageSlot { get; }
    public Node RightBadges { get; }
    public Node LeftBadges { get; }
    public Button ToMapButton { get; }
    public Button UpgradePopupButton { get; }
    public Button ToBoardButton { get; }
    public Button BackToHomeButton { get; }
    public Button ShopButton { get; }
    public Node ShopIndicator { get; }
    public Button WorkAreaButton { get; }

    /// <summary>The mark on the upgrades button, with the number of upgrades the coins cover.</summary>
    public Node UpgradePopupIndicator { get; }

    public string UpgradePopupAmount => _upgradePopupAmounts.Text;

    public string VillageCaption => _chapterNumber.Text;

    /// <summary>Raised when the build button comes or goes; the order row makes room for it on the board.</summary>
    public event Action<bool>? WorkAreaShown;

    /// <summary>How much of the order row's right end the build button takes on the board page.</summary>
    public const float WorkAreaRoom = 250f;
    public ResourcesView Resources { get; }

    /// <summary>Where panels that dim the whole screen open, above the pages, the buttons and the header.</summary>
    public Node PanelLayer { get; }
    public ScrollView Scroll => _scroll;
    public ParticlesManager? Particles { get; private set; }

    private readonly TextLabel _workAreaText;
    private readonly TextLabel _upgradePopupAmounts;
    private readonly TextLabel _chapterNumber;

    public AnimationCurve? CustomEase { get; }
    public AnimationCurve? CustomCloseEase { get; }

    /// <summary>Set while the shop or the map covers the screen: scrolling then leaves the board and storage in place.</summary>
    public bool DontShowBoard { get; set; }

    /// <summary>How many village upgrades the coins cover now; the village view supplies it.</summary>
    public Func<int>? AffordableUpgrades { get; set; }

    /// <summary>The last scroll position heard: 0 village, 1 board.</summary>
    public float ScrollX => _x;

    public int AffordableUpgradeCount { get; private set; }
    public string WorkAreaText => _workAreaText.Text;
    public bool IsCompleting { get; private set; }

    public override void Initialize()
    {
        ViewModel.Register(this);
        // Popups reach the main screen by its role, whatever class plays it.
        ViewModel.Register(IMainScreen.RegistryName, this);
        Particles ??= Add(new ParticlesManager(Signal, saveGate: GlobalConstants.SaveGate));
        Resources.Init(Signal, ViewModel, PopupViewModel);
        Resources.GemsButton.OnClick.RemoveAllListeners();
        Resources.GemsButton.OnClick.AddListener(OpenShopAndSnapToGems);

        _scroll.OnValueChanged.RemoveAllListeners();
        _scroll.OnValueChanged.AddListener(p => UpdateButtonPositions(p.X));
        Wire(ToBoardButton, ToGameBoard);
        Wire(BackToHomeButton, ToVillage);
        BackToHomeButton.OnClick.AddListener(CheckIfUpgradeAvailable);
        Wire(ShopButton, OpenShop);
        Wire(WorkAreaButton, ToVillageAndOpenUpgrades);
        Wire(ToMapButton, ToMap);
        Wire(UpgradePopupButton, () => (PopupViewModel.Find("UpgradesPopupView") as PopupViewBase)?.Show());

        Signal.Subscribe<UpgradeButtonSignal>(HideBadges, Lifetime);
        Signal.Subscribe<EnableShowInfoButtonSignal>(ShowBadges, Lifetime);
        Signal.Subscribe<ItemUpgradeFinishedSignal>(IncrementUpgradesCounter, Lifetime);
        Signal.Subscribe<CollectRewardSignal>(ScaleUpAndDownToBoardButton, Lifetime);
        _player.PlayerResources.Tokens.AddListener(OnCoinsChanged);
        ApplyLayout();
    }

    protected override void OnDestroy()
    {
        _player.PlayerResources.Tokens.RemoveListener(OnCoinsChanged);
    }

    // ---- screens ----

    public void ToGameBoard() => _scroll.ScrollToPage(1);

    public void ToVillage() => _scroll.ScrollToPage(0);

    public void ToVillageAndOpenUpgrades()
    {
        ToVillage();
        if (!GlobalProperties.IsTutorialRunning) Signal.Fire(new UpgradeButtonSignal());
    }

    public void ToMap() => (PopupViewModel.Find("VillageListPopupView") as PopupViewBase)?.Show();

    public void EnableScrollRect()
    {
        _scroll.ScrollEnabled = true;
        EnableToBoardButton();
        IsCompleting = false;
    }

    public void EnableToBoardButton() => ToBoardButton.Interactable = true;

    public void DisableToBoardButton() => ToBoardButton.Interactable = false;

    // ---- shop ----

    public void OpenShop()
    {
        _prefs.SaveOpenedShopThisSession();
        DisableShopIndicator();
        (PopupViewModel.Find("ShopPopupView") as PopupViewBase)?.Show();
    }

    /// <summary>Records nothing and leaves the shop's mark as it is.</summary>
    public void OpenShopAndSnapToGems()
    {
        if (_player.Shop is { } shop) shop.ShowSnapToGems();
        else (PopupViewModel.Find("ShopPopupView") as PopupViewBase)?.Show();
    }

    public void EnableShopIndicator() => ShopIndicator.SetActive(true);

    public void DisableShopIndicator() => ShopIndicator.SetActive(false);

    // ---- fly-to targets, in canvas units ----

    public Vector2 GetEnergyPosition() => Resources.EnergyIcon.CanvasCenter;
    public Vector2 GetGemPosition() => Resources.GemsIcon.CanvasCenter;
    public Vector2 GetStarPosition() => Resources.CoinsIcon.CanvasCenter;
    public Vector2 GetTotalStarsPosition() => Resources.StarsCounter.CanvasCenter;
    public Node GetStarsTransform() => Resources.StarsCounter;
    public Vector2 GetToBoardPossition() => ToBoardButton.CanvasCenter;
    public Vector2 GetBackToHomeButtonPosition() => BackToHomeButton.CanvasCenter;

    // ---- upgrades ----

    public void EnableAndSetUpgradeAmount()
    {
        int n = Math.Max(0, AffordableUpgrades?.Invoke() ?? 0);
        AffordableUpgradeCount = n;
        bool was = WorkAreaButton.ActiveSelf;
        WorkAreaButton.SetActive(n > 0);
        string count = n.ToString(CultureInfo.InvariantCulture);
        _workAreaText.Text = "Build " + count;
        UpgradePopupIndicator.SetActive(n > 0);
        _upgradePopupAmounts.Text = count;
        if (was != n > 0) WorkAreaShown?.Invoke(n > 0);
        if (n > 0) GlobalProperties.RaiseShowWorkAreaView();
    }

    public void IncrementUpgradesCounter() => _player.IncrementUpgradesCount();

    /// <summary>The caption over the progress bar names the village being rebuilt.</summary>
    public void SetChapterNumber(int village) =>
        _chapterNumber.Text = "Village " + village.ToString(CultureInfo.InvariantCulture);

    private void OnCoinsChanged(int _) => EnableAndSetUpgradeAmount();

    private void CheckIfUpgradeAvailable()
    {
        if (GlobalProperties.IsTutorialRunning) return;
        if (WorkAreaButton.ActiveInHierarchy && WorkAreaButton.Interactable) Signal.Fire(new UpgradeButtonSignal());
    }

    private static void Wire(Button button, Action action)
    {
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
