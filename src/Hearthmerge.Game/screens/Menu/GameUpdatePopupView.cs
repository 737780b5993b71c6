/*
 * Decides from the version data whether to ask for an update, and shows the request in a forced or
 * an optional form. The constructor builds both forms at once and Initialize wires the buttons;
 * CheckForUpdate then picks the form, sets IsForced and shows the popup. IsForced also drives
 * ClosesOnBack, which BackKeyRouter reads. CheckForUpdate has to come after the popup is mounted,
 * because MenuMount switches each popup off as it adds it and would undo an earlier Show.
 */
using System.Numerics;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Screens.Menu;

/// <summary>
/// Asks for a new version of the game when the version file of this platform says so. A forced update has
/// no later or close button and ignores the back key: the store page is the only way on.
/// </summary>
public sealed class GameUpdatePopupView : PopupViewBase
{
    private readonly Versioning _versioning;
    private readonly string _platform;
    private readonly WebPageOpener? _opener;
    private readonly string? _storePage;
    private readonly Button _updateButton;
    private readonly Button _laterButton;
    private readonly Button _closeButton;
    private readonly Engine.Widgets.TextLabel _message;

    public GameUpdatePopupView(Versioning versioning, string platform, WebPageOpener? opener, string? storePage)
        : base(nameof(GameUpdatePopupView))
    {
        _versioning = versioning ?? throw new ArgumentNullException(nameof(versioning));
        _platform = platform ?? "";
        _opener = opener;
        _storePage = storePage;
        Stretch();
        Add(ScreensLook.Box("Shade", ScreensLook.Shade, Vector2.Zero)).Stretch();
        var panel = Add(ScreensLook.Box("Panel", ScreensLook.Panel, new Vector2(860, 620)));
        panel.RaycastTarget = true;
        panel.Add(ScreensLook.Label("Title", "Update available", 64, ScreensLook.PanelDark, new Vector2(760, 120))).Position = new Vector2(0, -200);
        _message = panel.Add(ScreensLook.Label("Message", "", 38, ScreensLook.PanelDark, new Vector2(760, 140)));
        _message.Position = new Vector2(0, -60);
        _updateButton = panel.Add(ScreensLook.TextButton("UpdateButton", "Update", ScreensLook.Accent, new Vector2(320, 130), out _));
        // Two buttons 320 wide at 180 and -180 leave a gap of 40 between them. CheckForUpdate
        // moves this one when it stands alone.
        _updateButton.Position = new Vector2(180, 160);
        _laterButton = panel.Add(ScreensLook.TextButton("LaterButton", "Later", ScreensLook.Button, new Vector2(320, 130), out _));
        _laterButton.Position = new Vector2(-180, 160);
        _closeButton = ScreensLook.CornerClose(panel);
        SetActive(false);
    }

    public Button UpdateButton => _updateButton;
    public Button LaterButton => _laterButton;
    public Button CloseButton => _closeButton;
    public bool IsForced { get; private set; }
    public int StorePageOpens { get; private set; }

    /// <summary>
    /// When this is false BackKeyRouter does nothing at all: it neither closes the popup nor goes
    /// on to the quit question.
    /// </summary>
    public override bool ClosesOnBack => !IsForced;

    public override void Initialize()
    {
        PopupViewModel.Register(this);
        // Clearing first keeps one handler on each button if Initialize runs again.
        _laterButton.OnClick.RemoveAllListeners();
        _laterButton.OnClick.AddListener(Hide);
        _closeButton.OnClick.RemoveAllListeners();
        _closeButton.OnClick.AddListener(Hide);
        _updateButton.OnClick.RemoveAllListeners();
        _updateButton.OnClick.AddListener(OpenStorePage);
    }

    /// <summary>Once per load of the scene: the version file of this run decides.</summary>
    public void CheckForUpdate()
    {
        var update = _versioning.UpdateFor(_platform);
        // No entry for the platform, or one with neither flag set, leaves the popup hidden. With
        // both flags set the forced form wins, as only ForceUpdate is read from here on.
        if (update == null || !(update.ForceUpdate || update.OptionalUpdate)) return;
        IsForced = update.ForceUpdate;
        _laterButton.SetActive(!IsForced);
        _closeButton.SetActive(!IsForced);
        // Alone in the row, the update button goes to the middle; otherwise it keeps its place on
        // the right beside the later button.
        _updateButton.Position = new Vector2(IsForced ? 0 : 180, 160);
        _message.Text = IsForced
            ? "This version of the game is out of date.\nPlease update to keep playing."
            : "A new version of the game is out.";
        // This puts the popup over the siblings present now. Those MenuMount adds later, such as
        // the loading cover and the quit question, still draw above it.
        SetAsLastSibling();
        Show();
    }

    /// <summary>The popup stays: a forced update cannot be waved away.</summary>
    private void OpenStorePage()
    {
        // Counts presses, so it goes up even when there is no opener to show the page.
        StorePageOpens++;
        _opener?.Open(_storePage);
    }
}
