using System.Numerics;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Game.Screens.Menu;
using Hearthmerge.Game.Screens.Sound;
using Hearthmerge.Game.Services.Backend;

namespace Hearthmerge.Game.Services.Settings;

/// <summary>
/// The settings popup, opened from the menu: the music and sound switches, the player id with its copy
/// button, the account state, and the progress reset behind a confirmation. Hiding it hides the menu too.
/// </summary>
public sealed class SettingsView : PopupViewBase
{
    public const string CopiedMessage = "Player ID copied to clipboard";
    public const string NothingToCopyMessage = "No player ID yet: the game is not logged in";
    public const string ResetFailedMessage = "The progress could not be reset: the server could not be reached. Nothing was changed.";

    private readonly PrefsHelper _prefs;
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

    public SettingsView(PrefsHelper prefs, SoundManager? sound, BackendLogin backendLogin, ProgressReset reset) : base(nameof(SettingsView))
    {
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _sound = sound;
        _backendLogin = backendLogin ?? throw new ArgumentNullException(nameof(backendLogin));
        _reset = reset ?? throw new ArgumentNullException(nameof(reset));
        Stretch();
        var panel = Add(ScreensLook.Box("Panel", ScreensLook.Panel, new Vector2(900, 1200)));
        panel.RaycastTarget = true;
        panel.Add(ScreensLook.Label("Title", "Settings", 72, ScreensLook.PanelDark, new Vector2(700, 120))).Position = new Vector2(0, -500);
        _closeBut = panel.Add(ScreensLook.TextButton("CloseButton", "X", ScreensLook.PanelDark, new Vector2(100, 100), out _));
        _closeBut.AnchorMin = _closeBut.AnchorMax = new Vector2(1f, 0f);
        _closeBut.Position = new Vector2(-60, 60);
        _toggleMusic = panel.Add(ScreensLook.TextButton("MusicButton", "", ScreensLook.Button, new Vector2(380, 130), out _musicText));
        _toggleMusic.Position = new Vector2(-210, -330);
        _toggleSounds = panel.Add(ScreensLook.TextButton("SoundsButton", "", ScreensLook.Button, new Vector2(380, 130), out _soundsText));
        _toggleSounds.Position = new Vector2(210, -330);
        _playerID = panel.Add(ScreensLook.Label("PlayerId", "", 36, ScreensLook.PanelDark, new Vector2(820, 90)));
        _playerID.Position = new Vector2(0, -170);
        _copyID = panel.Add(ScreensLook.TextButton("CopyIdButton", "Copy ID", ScreensLook.Button, new Vector2(380, 120), out _));
        _copyID.Position = new Vector2(0, -60);
        _account = panel.Add(ScreensLook.Label("Account", "", 40, ScreensLook.PanelDark, new Vector2(820, 90)));
        _account.Position = new Vector2(0, 90);
        _resetButton = panel.Add(ScreensLook.TextButton("ResetButton", "Reset progress", new Engine.Core.Color(200, 80, 64), new Vector2(480, 130), out _));
        _resetButton.Position = new Vector2(0, 300);

        _resetPanel = panel.Add(ScreensLook.Box("ResetPanel", ScreensLook.Panel, new Vector2(840, 560)));
        _resetPanel.RaycastTarget = true;
        _resetPanel.Position = new Vector2(0, 200);
        _resetPanel.Add(ScreensLook.Label("Question", "Start the game over? All progress is lost.", 40, ScreensLook.PanelDark,
            new Vector2(780, 160))).Position = new Vector2(0, -130);
        _confirmReset = _resetPanel.Add(ScreensLook.TextButton("ConfirmReset", "Reset", new Engine.Core.Color(200, 80, 64), new Vector2(320, 130), out _));
        _confirmReset.Position = new Vector2(-180, 110);
        _denyReset = _resetPanel.Add(ScreensLook.TextButton("DenyReset", "Keep playing", ScreensLook.Accent, new Vector2(320, 130), out _));
        _denyReset.Position = new Vector2(180, 110);
        _resetPanel.SetActive(false);
        SetActive(false);
    }

    public Button MusicButton => _toggleMusic;
    public Button SoundsButton => _toggleSounds;
    public Button CopyIdButton => _copyID;
    public Button CloseButton => _closeBut;
    public Button ResetButton => _resetButton;
    public Button ConfirmResetButton => _confirmReset;
    public Button DenyResetButton => _denyReset;
    public Engine.Nodes.Node ResetPanel => _resetPanel;
    public string MusicText => _musicText.Text;
    public string SoundsText => _soundsText.Text;
    public string PlayerIdText => _playerID.Text;
    public string AccountText => _account.Text;

    private bool Linked => _prefs.IsLinkedInWithGoogle() || _prefs.IsLinkedInWithApple();

    public override void Initialize()
    {
        ViewModel.Register(this);
        Wire(_closeBut, () =>
        {
            _resetPanel.SetActive(false);
            Hide();
        });
        Wire(_toggleMusic, ToggleMusic);
        Wire(_toggleSounds, ToggleSounds);
        Wire(_copyID, CopyId);
        Wire(_resetButton, () => _resetPanel.SetActive(true));
        Wire(_denyReset, () => _resetPanel.SetActive(false));
        Wire(_confirmReset, ConfirmReset);
        Signal.Subscribe<LoginStatusChangeSignal>(RefreshTexts, Lifetime);
    }

    public override void Show()
    {
        if (MainScreen is MainScreenView main)
        {
            OnShowTransitionAnimation ??= new PopupShowTransition(this, main.CustomEase, Children[^1]);
            OnHideTransitionAnimation ??= new PopupHideTransition(this, main.CustomCloseEase, Children[^1]);
        }
        _resetPanel.SetActive(false);
        RefreshTexts();
        SetAsLastSibling();
        base.Show();
    }

    public override void Hide()
    {
        (ViewModel.Find(nameof(MenuView)) as PopupViewBase)?.Hide();
        base.Hide();
    }

    /// <summary>An open confirmation is closed first; the next press closes the popup.</summary>
    public override void CloseOnBack()
    {
        if (_resetPanel.ActiveSelf) _resetPanel.SetActive(false);
        else Hide();
    }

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
        _prefs.SaveMusicEnabled(on);
        if (_sound != null) _sound.IsMusicEnabled.Value = on;
        RefreshTexts();
    }

    private void ToggleSounds()
    {
        bool on = !_prefs.IsSoundEnabled();
        _prefs.SaveSoundEnabled(on);
        if (_sound != null) _sound.IsSoundEnabled.Value = on;
        RefreshTexts();
    }

    private void CopyId()
    {
        var text = PlayerIdTexts.Copied(Linked, _backendLogin.PlayerId);
        if (text != null && Tree?.Host.Backend.Window is { } window) window.Clipboard = text;
        Toast(text != null ? CopiedMessage : NothingToCopyMessage);
    }

    private void ConfirmReset()
    {
        _resetPanel.SetActive(false);
        var loading = PopupViewModel.Find(nameof(LoadingView)) as PopupViewBase;
        loading?.Show();
        _reset.Run(wiped =>
        {
            if (wiped) return;
            loading?.Hide();
            Toast(ResetFailedMessage, 4f);
        });
    }

    private void Toast(string text, float seconds = 1.5f) =>
        (PopupViewModel.Find(nameof(SimpleMessagePopup)) as SimpleMessagePopup)?.Show(text, seconds);

    private static void Wire(Button button, Action action)
    {
        button.OnClick.RemoveAllListeners();
        button.OnClick.AddListener(action);
    }
}
