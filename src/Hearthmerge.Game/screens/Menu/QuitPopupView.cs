/*
 * Builds a yes/no popup over a full-screen shade and leaves it inactive until it is shown.
 * Initialize registers it and connects its buttons: Yes runs the action given to the constructor,
 * while No and the corner button only hide the popup. Until Initialize has run, none of the
 * buttons does anything.
 */
using System.Numerics;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Screens.Menu;

/// <summary>Asks before the game closes; yes goes through the normal quit, which saves first.</summary>
public sealed class QuitPopupView : PopupViewBase
{
    /// <summary>
    /// Never null, since the constructor throws; Yes calls it directly and does not hide the popup
    /// itself.
    /// </summary>
    private readonly Action _quit;
    private readonly Button _yesButton;
    private readonly Button _noButton;
    private readonly Button _closeButton;

    public QuitPopupView(Action quit) : base(nameof(QuitPopupView))
    {
        _quit = quit ?? throw new ArgumentNullException(nameof(quit));
        Stretch();
        Add(ScreensLook.Box("Shade", ScreensLook.Shade, Vector2.Zero)).Stretch();
        var panel = Add(ScreensLook.Box("Panel", ScreensLook.Panel, new Vector2(820, 560)));
        panel.RaycastTarget = true;
        panel.Add(ScreensLook.Label("Title", "Leave the game?", 64, ScreensLook.PanelDark, new Vector2(740, 120))).Position = new Vector2(0, -170);
        panel.Add(ScreensLook.Label("Message", "Your progress is saved.", 38, ScreensLook.PanelDark, new Vector2(740, 80))).Position = new Vector2(0, -60);
        _yesButton = panel.Add(ScreensLook.TextButton("YesButton", "Yes", ScreensLook.Button, new Vector2(300, 130), out _));
        _yesButton.Position = new Vector2(-180, 130);
        _noButton = panel.Add(ScreensLook.TextButton("NoButton", "No", ScreensLook.Accent, new Vector2(300, 130), out _));
        _noButton.Position = new Vector2(180, 130);
        _closeButton = ScreensLook.CornerClose(panel);
        SetActive(false);
    }

    public Button YesButton => _yesButton;
    public Button NoButton => _noButton;
    public Button CloseButton => _closeButton;

    /// <summary>
    /// Clearing each button before adding its listener means a second call leaves one listener per
    /// button, not two. It also drops listeners added from outside through the button properties,
    /// so add those afterwards.
    /// </summary>
    public override void Initialize()
    {
        PopupViewModel.Register(this);
        _yesButton.OnClick.RemoveAllListeners();
        _yesButton.OnClick.AddListener(_quit);
        _noButton.OnClick.RemoveAllListeners();
        _noButton.OnClick.AddListener(Hide);
        _closeButton.OnClick.RemoveAllListeners();
        _closeButton.OnClick.AddListener(Hide);
    }

    /// <summary>
    /// Both tests must hold to skip: a popup that is active but not blocking raycasts is moved to
    /// the front and shown again.
    /// </summary>
    public override void Show()
    {
        // A second press while it is up must not replay the sound and the fade.
        if (ActiveSelf && BlocksRaycasts) return;
        SetAsLastSibling();
        base.Show();
    }
}
