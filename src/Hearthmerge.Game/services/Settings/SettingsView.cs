/*
 * Builds the settings popup's node tree in the constructor, hidden, and connects its buttons and
 * account signals in Initialize, so Initialize must run before the popup reacts to anything. Show
 * closes leftover inner panels and rereads the preferences and the backend's player id into the
 * labels. Switch clicks write the preference first and then redraw from it, which keeps the stored
 * value the source of truth. A confirmed reset is handed to ProgressReset behind a loading view,
 * and its callback decides whether that view comes down again.
 */
using System.Numerics;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Game.Progression;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Game.Screens.Menu;
using Hearthmerge.Game.Screens.Sound;
using Hearthmerge.Game.Services.Backend;

namespace Hearthmerge.Game.Services.Settings;

/// <summary>
/// The settings popup, opened from the menu: the music and sound switches, the player id with its copy
/// button, the account state with the way to connect one, an info panel, the game's web pages, and the
/// progress reset behind a confirmation. Hiding it hides the menu too.
/// </summary>
public sealed class SettingsView : PopupViewBase
{
    /// <summary>
    /// CopyId picks between this message and the next by whether there was an id to copy.
    /// </summary>
    public const string CopiedMessage = "Player ID copied to clipboard";
    public const string NothingToCopyMessage = "No player ID yet: the game is not logged in";
    public const string ResetFailedMessage = "The progress could not be reset: the server could not be reached. Nothing was changed.";
    public const string LinkedMessage = "Account linked Successfully";
    public const string UnlinkedMessage = "Account Unlinked Successfully";
    /// <summary>
    /// Seconds between a login status change and rereading the player id.
    /// </summary>
    public const float IdRefreshDelay = 1f;

    private readonly PrefsHelper _prefs;
    /// <summary>
    /// May be null: the switches then still flip and store their preference, with no live sound to
    /// update.
    /// </summary>
    private readonly SoundManager? _sound;
    private readonly BackendLogin _backendLogin;
    private readonly ProgressReset _reset;
    private readonly TextLabel _musicText;
    private readonly TextLabel _soundsText;
    private readonly TextLabel _playerID;
    private readonly TextLabel _account;
    private readonly Button _toggleMusic;
    private readonly Button _toggleSounds;
    private readonly Button _copyID;
    private readonly Button _closeBut;
    private readonly Button _resetButton;
    private readonly Engine.Nodes.Node _resetPanel;
    private readonly Button _confirmReset;
    private readonly Button _denyReset;
    private readonly Button _closeResetPanel;
    private readonly WebPages _pages;
    /// <summary>
    /// May be null: the page buttons then do nothing when pressed.
    /// </summary>
    private readonly WebPageOpener? _opener;
    private readonly Button _connectSyncCloud;
    private readonly Button _connectedCloud;
    private readonly Button _info;
    private readonly Engine.Nodes.Node _infoPanel;
    private readonly Button _closeInfoPanel;
    private readonly Engine.Nodes.Node _syncGameProgressPopup;
    private readonly Button _closeSyncGameProgressPopup;
    private readonly Button _connectCloud;
    private readonly Button _support;
    private readonly Button _privacyPolicy;
    private readonly Button _termsOfUse;
    private readonly Button _facebook;
    private readonly Button _instagram;

    /// <summary>
    /// Creates the controls without any click handlers; those come in Initialize. Only the sound
    /// manager, the pages and the opener may be missing, and missing pages are replaced by a
    /// default set.
    /// </summary>
    public SettingsView(PrefsHelper prefs, SoundManager? sound, BackendLogin backendLogin, ProgressReset reset,
        WebPages? pages = null, WebPageOpener? opener = null) : base(nameof(SettingsView))
    {
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _sound = sound;
        _backendLogin = backendLogin ?? throw new ArgumentNullException(nameof(backendLogin));
        _reset = reset ?? throw new ArgumentNullException(nameof(reset));
        _pages = pages ?? new WebPages();
        _opener = opener;
        Stretch();
        // The view's last child, which Show relies on when it hands Children[^1] to the
        // transitions. Adding another child to the view after it would make that child the
        // animated one.
        var panel = Add(ScreensLook.Box("Panel", ScreensLook.Panel, new Vector2(900, 1500)));
        panel.RaycastTarget = true;
        // Offsets run from the panel's middle with y growing downward: the panel is 1500 high, so
        // its top edge is at -750 and the title at -640 sits just below it.
        panel.Add(ScreensLook.Label("Title", "Settings", 72, ScreensLook.PanelDark, new Vector2(700, 120))).Position = new Vector2(0, -640);
        _closeBut = ScreensLook.CornerClose(panel);
        // The caption starts empty; RefreshTexts fills it in when the popup is shown.
        _toggleMusic = panel.Add(ScreensLook.TextButton("MusicButton", "", ScreensLook.Button, new Vector2(380, 130), out _musicText));
        _toggleMusic.Position = new Vector2(-210, -490);
        _toggleSounds = panel.Add(ScreensLook.TextButton("SoundsButton", "", ScreensLook.Button, new Vector2(380, 130), out _soundsText));
        _toggleSounds.Position = new Vector2(210, -490);
        _playerID = panel.Add(ScreensLook.Label("PlayerId", "", 36, ScreensLook.PanelDark, new Vector2(820, 90)));
        _playerID.Position = new Vector2(0, -360);
        _copyID = panel.Add(ScreensLook.TextButton("CopyIdButton", "Copy ID", ScreensLook.Button, new Vector2(380, 120), out _));
        _copyID.Position = new Vector2(0, -260);
        _account = panel.Add(ScreensLook.Label("Account", "", 40, ScreensLook.PanelDark, new Vector2(820, 90)));
        _account.Position = new Vector2(-200, -120);
        // Both show the account's state; only the first one opens the way to connect.
        _connectSyncCloud = panel.Add(ScreensLook.TextButton("ConnectSyncCloud", "Connect", ScreensLook.Accent, new Vector2(300, 110), out _));
        _connectSyncCloud.Position = new Vector2(250, -120);
        _connectedCloud = panel.Add(ScreensLook.TextButton("ConnectedCloud", "Connected", ScreensLook.Button, new Vector2(300, 110), out _));
        // Same spot as the Connect button on purpose: SetAccountButtons activates exactly one of
        // the two.
        _connectedCloud.Position = new Vector2(250, -120);
        _connectedCloud.Interactable = false;

        // Shared shape of the six buttons in the two-column grid; only name, caption and place
        // differ. The click handler is added in Initialize.
        Button Link(string name, string caption, float x, float y)
        {
            var button = panel.Add(ScreensLook.TextButton(name, caption, ScreensLook.Button, new Vector2(380, 110), out _));
            button.Position = new Vector2(x, y);
            return button;
        }
        _info = Link("InfoButton", "About", -210, 20);
        _support = Link("SupportButton", "Support", 210, 20);
        _privacyPolicy = Link("PrivacyButton", "Privacy policy", -210, 150);
        _termsOfUse = Link("TermsButton", "Terms of use", 210, 150);
        _facebook = Link("CommunityButton", "Community", -210, 280);
        _instagram = Link("GalleryButton", "Gallery", 210, 280);
        _resetButton = panel.Add(ScreensLook.TextButton("ResetButton", "Reset progress", new Engine.Core.Color(200, 80, 64), new Vector2(480, 130), out _));
        _resetButton.Position = new Vector2(0, 460);

        // Added after the rows it covers and a raycast target itself, so that it lies over them
        // while the question is open.
        _resetPanel = panel.Add(ScreensLook.Box("ResetPanel", ScreensLook.Panel, new Vector2(840, 560)));
        _resetPanel.RaycastTarget = true;
        _resetPanel.Position = new Vector2(0, 200);
        _resetPanel.Add(ScreensLook.Label("Question", "Start the game over? All progress is lost.", 40, ScreensLook.PanelDark,
            new Vector2(780, 160))).Position = new Vector2(0, -130);
        _confirmReset = _resetPanel.Add(ScreensLook.TextButton("ConfirmReset", "Reset", new Engine.Core.Color(200, 80, 64), new Vector2(320, 130), out _));
        _confirmReset.Position = new Vector2(-180, 110);
        _denyReset = _resetPanel.Add(ScreensLook.TextButton("DenyReset", "Keep playing", ScreensLook.Accent, new Vector2(320, 130), out _));
        _denyReset.Position = new Vector2(180, 110);
        _closeResetPanel = ScreensLook.CornerClose(_resetPanel, 90f);
        _resetPanel.SetActive(false);

        (_infoPanel, _closeInfoPanel) = Overlay(panel, "InfoPanel",
            "Hearthmerge\n\nMerge, fill the villagers' orders\nand rebuild their villages.\n\nYour progress is saved on this\ncomputer as you play.");
        (_syncGameProgressPopup, _closeSyncGameProgressPopup) = Overlay(panel, "SyncGameProgressPopup",
            "Keep your villages safe\n\nConnect your games account to keep\nyour progress and play it on\nanother computer.");
        _connectCloud = _syncGameProgressPopup.Add(ScreensLook.TextButton("ConnectCloud", "Connect", ScreensLook.Accent, new Vector2(360, 120), out _));
        _connectCloud.Position = new Vector2(0, 230);
        // The popup itself starts hidden until Show is called.
        SetActive(false);
    }

    /// <summary>
    /// Builds a text box with a corner close button and returns both, already hidden. The close
    /// button has no handler yet: whoever opens the overlay must wire it.
    /// </summary>
    private static (Engine.Nodes.Node Panel, Button Close) Overlay(Engine.Nodes.Node parent, string name, string text)
    {
        var overlay = parent.Add(ScreensLook.Box(name, ScreensLook.Panel, new Vector2(840, 760)));
        overlay.RaycastTarget = true;
        overlay.Add(ScreensLook.Label("Text", text, 40, ScreensLook.PanelDark, new Vector2(780, 460))).Position = new Vector2(0, -60);
        var close = ScreensLook.CornerClose(overlay, 90f);
        overlay.SetActive(false);
        return (overlay, close);
    }

    /// <summary>
    /// Access to the controls from outside. A listener attached through these to a button that goes
    /// through Wire is dropped the next time Wire runs on it; for the confirm button that is at
    /// each opening of the reset panel.
    /// </summary>
    public Button MusicButton => _toggleMusic;
    public Button SoundsButton => _toggleSounds;
    public Button CopyIdButton => _copyID;
    public Button CloseButton => _closeBut;
    public Button ResetButton => _resetButton;
    public Button ConfirmResetButton => _confirmReset;
    public Button DenyResetButton => _denyReset;
    public Engine.Nodes.Node ResetPanel => _resetPanel;
    public Engine.Nodes.Node InfoPanel => _infoPanel;
    public Engine.Nodes.Node SyncPanel => _syncGameProgressPopup;
    public Button InfoButton => _info;
    public Button SupportButton => _support;
    public Button PrivacyButton => _privacyPolicy;
    public Button TermsButton => _termsOfUse;
    public Button CommunityButton => _facebook;
    public Button GalleryButton => _instagram;
    public Button ConnectSyncCloudButton => _connectSyncCloud;
    public Button ConnectedCloudButton => _connectedCloud;
    public Button ConnectCloudButton => _connectCloud;
    /// <summary>
    /// Reads the label as last drawn, not the preference, so it is empty until the first
    /// RefreshTexts.
    /// </summary>
    public string MusicText => _musicText.Text;
    public string SoundsText => _soundsText.Text;
    public string PlayerIdText => _playerID.Text;
    public string AccountText => _account.Text;

    /// <summary>
    /// True when either provider is linked. Read from the preferences on each use, so it follows a
    /// link or unlink without any cached state here.
    /// </summary>
    private bool Linked => _prefs.IsLinkedInWithGoogle() || _prefs.IsLinkedInWithApple();

    /// <summary>
    /// Run once per view: the page buttons and the signal subscriptions are added without clearing
    /// earlier ones, so a second call would make them respond twice.
    /// </summary>
    public override void Initialize()
    {
        ViewModel.Register(this);
        Wire(_closeBut, () =>
        {
            _infoPanel.SetActive(false);
            _resetPanel.SetActive(false);
            Hide();
        });
        Wire(_toggleMusic, ToggleMusic);
        Wire(_toggleSounds, ToggleSounds);
        Wire(_copyID, CopyId);
        Wire(_resetButton, OpenResetPanel);
        Wire(_info, () =>
        {
            // The close button is wired at opening; Wire replaces the old handler, so opening the
            // panel repeatedly still leaves a single one.
            _infoPanel.SetActive(true);
            Wire(_closeInfoPanel, () => _infoPanel.SetActive(false));
        });
        Wire(_connectSyncCloud, () =>
        {
            _syncGameProgressPopup.SetActive(true);
            Wire(_closeSyncGameProgressPopup, () => _syncGameProgressPopup.SetActive(false));
        });
        // The manager is looked up at the press, not here, so it may be registered later than this
        // view. If none is found the press does nothing.
        Wire(_connectCloud, () => (ViewModel.Find(nameof(AccountLoginManager)) as AccountLoginManager)?.LinkGoogleAccount());
        Wire(_connectedCloud, _backendLogin.CreateCopyBackendAccount);
        // Pages are settings: one left empty opens nothing.
        _support.OnClick.AddListener(() => _opener?.Open(_pages.SupportPage));
        _privacyPolicy.OnClick.AddListener(() => _opener?.Open(_pages.PrivacyPolicyPage));
        _termsOfUse.OnClick.AddListener(() => _opener?.Open(_pages.TermsOfUsePage));
        _facebook.OnClick.AddListener(() => _opener?.Open(_pages.FacebookPage));
        _instagram.OnClick.AddListener(() => _opener?.Open(_pages.InstagramPage));
        SetAccountButtons();
        // Both subscriptions are bound to the view's lifetime and need no manual removal.
        Signal.Subscribe<LoginStatusChangeSignal>(OnLoginStatusChange, Lifetime);
        Signal.Subscribe<AccountStatusChangeSignal>(OnAccountStatusChange, Lifetime);
    }

    /// <summary>Every opening arms the confirmation afresh; a confirmed reset runs once.</summary>
    private void OpenResetPanel()
    {
        _resetPanel.SetActive(true);
        Wire(_denyReset, () => _resetPanel.SetActive(false));
        Wire(_closeResetPanel, () => _resetPanel.SetActive(false));
        // ConfirmReset strips this button's listeners, so without wiring it here again a retry
        // after a failed reset would do nothing.
        Wire(_confirmReset, ConfirmReset);
    }

    /// <summary>
    /// The buttons change at once and the connect overlay closes whichever way the status went;
    /// only the texts wait for the delay.
    /// </summary>
    private void OnLoginStatusChange()
    {
        SetAccountButtons();
        _syncGameProgressPopup.SetActive(false);
        // A new backend id shows once the login has settled.
        this.After(IdRefreshDelay, RefreshTexts);
    }

    /// <summary>The buttons follow the games-service link alone.</summary>
    private void SetAccountButtons()
    {
        // Narrower than Linked: with only the Apple link set, the label reads "Account: linked"
        // while the Connect button stays visible.
        bool google = _prefs.IsLinkedInWithGoogle();
        _connectSyncCloud.SetActive(!google);
        _connectedCloud.SetActive(google);
        _account.Text = PlayerIdTexts.Account(Linked);
    }

    /// <summary>
    /// Stays silent during the tutorial. The message is chosen from the preferences as they are
    /// now, so the link state has to be stored before the signal is raised.
    /// </summary>
    private void OnAccountStatusChange()
    {
        if (GlobalProperties.IsTutorialRunning) return;
        Toast(Linked ? LinkedMessage : UnlinkedMessage);
    }

    public override void Show()
    {
        if (MainScreen is MainScreenView main)
        {
            // The easing curves belong to the main screen, so the transitions can only be made
            // once it is there. ??= keeps the first pair for later openings.
            OnShowTransitionAnimation ??= new PopupShowTransition(this, main.CustomEase, Children[^1]);
            OnHideTransitionAnimation ??= new PopupHideTransition(this, main.CustomCloseEase, Children[^1]);
        }
        // Hide does not close the inner panels, so one left open last time would otherwise
        // reappear.
        _resetPanel.SetActive(false);
        _infoPanel.SetActive(false);
        _syncGameProgressPopup.SetActive(false);
        RefreshTexts();
        SetAccountButtons();
        // Moves the popup behind its siblings in child order, so it comes up over popups opened
        // earlier.
        SetAsLastSibling();
        base.Show();
    }

    /// <summary>
    /// Reached from both the close button and the back press. The menu goes first; if none is
    /// registered, only this popup hides.
    /// </summary>
    public override void Hide()
    {
        (ViewModel.Find(nameof(MenuView)) as PopupViewBase)?.Hide();
        base.Hide();
    }

    /// <summary>An open panel is closed first; the next press closes the popup.</summary>
    public override void CloseOnBack()
    {
        // One layer per press, in the order reset, info, connect. With just the info panel open,
        // the first press closes it and the second hides the popup.
        if (_resetPanel.ActiveSelf) _resetPanel.SetActive(false);
        else if (_infoPanel.ActiveSelf) _infoPanel.SetActive(false);
        else if (_syncGameProgressPopup.ActiveSelf) _syncGameProgressPopup.SetActive(false);
        else Hide();
    }

    /// <summary>
    /// Redraws from stored state and takes no arguments, so callers must save before calling. A
    /// null or empty id shows as "Player ID: not logged in yet".
    /// </summary>
    public void RefreshTexts()
    {
        _musicText.Text = _prefs.IsMusicEnabled() ? "Music: on" : "Music: off";
        _soundsText.Text = _prefs.IsSoundEnabled() ? "Sound: on" : "Sound: off";
        _playerID.Text = PlayerIdTexts.Shown(_backendLogin.PlayerId);
        _account.Text = PlayerIdTexts.Account(Linked);
    }

    private void ToggleMusic()
    {
        bool on = !_prefs.IsMusicEnabled();
        // Saved before RefreshTexts, which reads the preference back; the other order would leave
        // the old caption on the button.
        _prefs.SaveMusicEnabled(on);
        if (_sound != null) _sound.IsMusicEnabled.Value = on;
        RefreshTexts();
    }

    /// <summary>
    /// Same order as ToggleMusic: store, tell the live sound manager, redraw.
    /// </summary>
    private void ToggleSounds()
    {
        bool on = !_prefs.IsSoundEnabled();
        _prefs.SaveSoundEnabled(on);
        if (_sound != null) _sound.IsSoundEnabled.Value = on;
        RefreshTexts();
    }

    private void CopyId()
    {
        // Null without an id, and the clipboard is then left alone. Otherwise the link state leads
        // the text: id "abc" on a linked account gives "Connected abc".
        var text = PlayerIdTexts.Copied(Linked, _backendLogin.PlayerId);
        if (text != null && Tree?.Host.Backend.Window is { } window) window.Clipboard = text;
        Toast(text != null ? CopiedMessage : NothingToCopyMessage);
    }

    private void ConfirmReset()
    {
        // Removed before the reset starts, so a second press cannot start another one.
        _confirmReset.OnClick.RemoveAllListeners();
        _resetPanel.SetActive(false);
        var loading = PopupViewModel.Find(nameof(LoadingView)) as PopupViewBase;
        loading?.Show();
        _reset.Run(wiped =>
        {
            // After a wipe the loading view stays up on purpose: ProgressReset reloads the game
            // about a second later. Only a failed save returns the player to the popup, with a
            // message held for 4 seconds.
            if (wiped) return;
            loading?.Hide();
            Toast(ResetFailedMessage, 4f);
        });
    }

    /// <summary>
    /// Shows nothing if the message popup is not registered.
    /// </summary>
    private void Toast(string text, float seconds = 1.5f) =>
        (PopupViewModel.Find(nameof(SimpleMessagePopup)) as SimpleMessagePopup)?.Show(text, seconds);

    /// <summary>
    /// Makes the action the button's sole listener, which is what lets handlers be wired again at
    /// each opening without piling up.
    /// </summary>
    private static void Wire(Button button, Action action)
    {
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
