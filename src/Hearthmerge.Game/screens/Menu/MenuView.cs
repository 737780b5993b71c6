/*
 * Runs the side menu as a panel that slides between HiddenX and ShownX, over a shade that closes
 * it when tapped. Initialize wires the ways to close it, and OnStart finds the main screen and
 * wires the entries. Hide keeps the node active until the slide out is complete, with _hiding
 * marking that time. Opening the settings only slides the panel away, so the menu itself stays
 * active behind them. Show, Hide and OpenSettings all kill the panel's tweens first, so that two
 * slides never pull on one position.
 */
using System.Numerics;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Screens.Menu;

/// <summary>
/// The main menu: a panel that slides in from the left edge, under the header's menu button, over a dark
/// background. Its entries move the main screen, open the shop or the village list, or open the settings.
/// </summary>
public sealed class MenuView : PopupViewBase
{
    public const float PanelWidth = 560f;
    /// <summary>
    /// The panel hangs from the left edge by its centre, so 280 puts its left side exactly on the
    /// edge.
    /// </summary>
    public const float ShownX = PanelWidth / 2f;
    /// <summary>
    /// At -300 the panel's right side is at -20, fully off the screen.
    /// </summary>
    public const float HiddenX = -PanelWidth / 2f - 20f;
    public const float ShowSlideSeconds = 0.3f;
    public const float HideSlideSeconds = 0.1f;
    public const string SettingsPopupName = "SettingsView";
    private static readonly Engine.Core.Color PanelColor = new(52, 40, 64);

    private readonly Button _blackBackground;
    private readonly Button _closeButton;
    private readonly Engine.Nodes.Node _settingsPanel;
    private readonly Button _playBtn;
    private readonly Button _myVilageBtn;
    private readonly Button _shopBtn;
    private readonly Button _mapBtn;
    private readonly Button _settingsBtn;
    /// <summary>
    /// Null until OnStart, and after it if no main screen is found; the entries that use it then
    /// only close the menu.
    /// </summary>
    private MainScreenView? _uiViewModel;
    private bool _hiding;

    public MenuView() : base(nameof(MenuView))
    {
        Stretch();
        _blackBackground = Add(new Button("BlackBackground"));
        _blackBackground.Stretch();
        _blackBackground.Add(ScreensLook.Box("Shade", ScreensLook.Shade, Vector2.Zero)).Stretch();

        _settingsPanel = Add(ScreensLook.Box("SettingsPanel", PanelColor, new Vector2(PanelWidth, 0)));
        // Makes the panel take presses, so a tap between two entries does not land on the
        // background button and close the menu.
        _settingsPanel.RaycastTarget = true;
        // The anchors span the whole left edge, which is why the panel is given a height of 0: its
        // height comes from the parent.
        _settingsPanel.AnchorMin = new Vector2(0f, 0f);
        _settingsPanel.AnchorMax = new Vector2(0f, 1f);
        _settingsPanel.Pivot = new Vector2(0.5f, 0.5f);
        _settingsPanel.Position = new Vector2(HiddenX, 0f);
        var title = _settingsPanel.Add(ScreensLook.Label("Title", "Menu", 72, ScreensLook.Counter, new Vector2(400, 120)));
        title.AnchorMin = title.AnchorMax = new Vector2(0.5f, 0f);
        title.Position = new Vector2(-40, 90);
        _closeButton = _settingsPanel.Add(ScreensLook.TextButton("CloseButton", "X", ScreensLook.PanelDark, new Vector2(100, 100), out _));
        _closeButton.AnchorMin = _closeButton.AnchorMax = new Vector2(1f, 0f);
        _closeButton.Position = new Vector2(-70, 90);

        // Entry moves y on after each button, so the order of the calls below is the order on
        // screen: 300, 470, 640, 810 and 980. Buttons 130 high leave gaps of 40.
        float y = 300f;
        Button Entry(string name, string caption, Engine.Core.Color color)
        {
            var button = _settingsPanel.Add(ScreensLook.TextButton(name, caption, color, new Vector2(460, 130), out _));
            button.AnchorMin = button.AnchorMax = new Vector2(0.5f, 0f);
            button.Position = new Vector2(0, y);
            y += 170f;
            return button;
        }
        _playBtn = Entry("PlayButton", "Play", ScreensLook.Accent);
        _myVilageBtn = Entry("MyVillageButton", "My village", ScreensLook.Button);
        _shopBtn = Entry("ShopButton", "Shop", ScreensLook.Button);
        _mapBtn = Entry("MapButton", "Map", ScreensLook.Button);
        _settingsBtn = Entry("SettingsButton", "Settings", ScreensLook.Button);
        SetActive(false);
    }

    public Button BlackBackground => _blackBackground;
    public Button CloseButton => _closeButton;
    public Engine.Nodes.Node SettingsPanel => _settingsPanel;
    public Button PlayButton => _playBtn;
    public Button MyVillageButton => _myVilageBtn;
    public Button ShopButton => _shopBtn;
    public Button MapButton => _mapBtn;
    public Button SettingsButton => _settingsBtn;

    /// <summary>Shown, and not on its way out.</summary>
    public bool IsOpen => ActiveSelf && BlocksRaycasts && !_hiding;

    public override void Initialize()
    {
        ViewModel.Register(this);
        _blackBackground.OnClick.RemoveAllListeners();
        _blackBackground.OnClick.AddListener(HideWithSettings);
        _closeButton.OnClick.RemoveAllListeners();
        _closeButton.OnClick.AddListener(Hide);
    }

    protected override void OnStart()
    {
        base.OnStart();
        _uiViewModel = IsInjected ? ViewModel.Find(Core.Views.IMainScreen.RegistryName) as MainScreenView : null;
        Wire(_playBtn, () => { _uiViewModel?.ToGameBoard(); Hide(); });
        Wire(_myVilageBtn, () => { _uiViewModel?.ToVillage(); Hide(); });
        Wire(_shopBtn, () => { _uiViewModel?.OpenShop(); Hide(); });
        // The list opens over the main screen, so the menu leaves first.
        Wire(_mapBtn, () => { Hide(); _uiViewModel?.ToMap(); });
        Wire(_settingsBtn, OpenSettings);
    }

    public override void Show()
    {
        // Made at the first Show and kept for later ones.
        OnShowTransitionAnimation ??= new PopupShowTransition(this, null, _settingsPanel);
        OnHideTransitionAnimation ??= new PopupHideTransition(this, null, _settingsPanel);
        _hiding = false;
        // Being the last sibling draws the menu over the others and also makes BackKeyRouter,
        // which keeps the last popup it visits, choose it.
        SetAsLastSibling();
        // Stops a slide out still under way, whose completion would hide the menu that is being
        // shown.
        _settingsPanel.KillTweens();
        base.Show();
        // OutBack runs a little past ShownX before it settles there.
        _settingsPanel.MoveTo(new Vector2(ShownX, 0f), ShowSlideSeconds).SetEase(Ease.OutBack);
    }

    public override void Hide()
    {
        // A second call during the slide must not restart it, and a hidden menu has nothing to
        // slide.
        if (!ActiveSelf || _hiding) return;
        _hiding = true;
        _settingsPanel.KillTweens();
        _settingsPanel.MoveTo(new Vector2(HiddenX, 0f), HideSlideSeconds).OnComplete(() =>
        {
            _hiding = false;
            base.Hide();
        });
    }

    private void OpenSettings()
    {
        // Checked before anything moves, so the panel does not slide away with no settings to take
        // its place.
        if (ViewModel.Find(SettingsPopupName) is not PopupViewBase settings) return;
        _settingsPanel.KillTweens();
        // Unlike Hide, this neither sets _hiding nor hides the node at the end, so a later Hide
        // still gets past its guard and closes the menu.
        _settingsPanel.MoveTo(new Vector2(HiddenX, 0f), HideSlideSeconds);
        settings.Show();
    }

    /// <summary>The settings popup takes the menu with it when it hides; with it closed the menu goes alone.</summary>
    private void HideWithSettings()
    {
        if (ViewModel.Find(SettingsPopupName) is PopupViewBase { ActiveSelf: true } settings) settings.Hide();
        // If hiding the settings has already started the menu's own Hide, the guard there turns
        // this call into nothing.
        Hide();
    }

    private static void Wire(Button button, Action action)
    {
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
