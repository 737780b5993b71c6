/*
 * Drives the settings popup through a running headless game and checks what its buttons change in
 * preferences, sound, clipboard, account texts and saved progress. OffersGame lasts for the whole
 * test and holds what survives a restart, while _run is one session of it; a restart is Quit
 * followed by another Start. Most tests open the popup with OpenSettings, click its buttons, run
 * frames so that the game can react, and then read the views or the services behind them.
 */
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Screens.Menu;
using Hearthmerge.Game.Screens.Sound;
using Hearthmerge.Game.Services.Backend;
using Hearthmerge.Game.Services.Settings;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Offers;

namespace Hearthmerge.Tests.Game.Services.Settings;

/// <summary>The settings popup: its switches, the id it shows and copies, and the progress reset.</summary>
public sealed class SettingsViewTests : IDisposable
{
    private readonly OffersGame _game = new();
    private OffersRun _run;

    public SettingsViewTests() => _run = _game.Start();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// This property and the three below look their object up in the current _run at each use, so
    /// after a restart they give the new session's instances.
    /// </summary>
    private SettingsView Settings => _run.Get<ViewModel>().Get<SettingsView>();
    private MenuView Menu => _run.Get<ViewModel>().Get<MenuView>();
    private PrefsHelper Prefs => _run.Get<PrefsHelper>();
    private BackendLogin Login => _run.Get<BackendLogin>();

    private void OpenSettings()
    {
        // The popup is reached through the menu, as a player would reach it. The 30 frames after
        // each step give the view time to open, and the last check makes sure that it takes clicks
        // before a test goes on.
        Menu.Show();
        _run.Host.RunFrames(30);
        Assert.True(Menu.SettingsButton.Click());
        _run.Host.RunFrames(30);
        Assert.True(Settings.ActiveSelf && Settings.BlocksRaycasts);
    }

    /// <summary>
    /// A null and an empty id are treated alike: the popup says that there is no login yet, and
    /// there is nothing to copy. The link state changes the copied text but not the shown one.
    /// </summary>
    [Theory]
    [InlineData(false, "P1", "Player ID: P1", "Disconnected P1")]
    [InlineData(true, "P1", "Player ID: P1", "Connected P1")]
    [InlineData(false, null, "Player ID: not logged in yet", null)]
    [InlineData(true, "", "Player ID: not logged in yet", null)]
    public void The_id_texts_carry_the_backend_id_and_the_link_state_only_on_the_copy(bool linked, string? id, string shown, string? copied)
    {
        Assert.Equal(shown, PlayerIdTexts.Shown(id));
        Assert.Equal(copied, PlayerIdTexts.Copied(linked, id));
    }

    [Fact]
    public void Copying_puts_the_backend_id_on_the_clipboard_and_never_the_device_key()
    {
        OpenSettings();
        string id = Login.PlayerId!;
        Assert.Equal(PlayerIdTexts.Shown(id), Settings.PlayerIdText);
        Assert.Equal(PlayerIdTexts.Account(false), Settings.AccountText);

        Assert.True(Settings.CopyIdButton.Click());
        _run.Host.RunFrames(2);
        var window = (HeadlessWindow)_run.Host.Backend.Window;
        // No account is linked in this session, hence the word in front of the id.
        Assert.Equal("Disconnected " + id, window.Clipboard);
        // The two texts are joined so that one check covers both the clipboard and the popup.
        Assert.DoesNotContain(Login.ReturnDeviceID(), window.Clipboard + Settings.PlayerIdText);
        var toast = _run.Get<PopupViewModel>().Get<SimpleMessagePopup>();
        Assert.True(toast.ActiveSelf);
        Assert.Equal(SettingsView.CopiedMessage, toast.Text);
        // The message has to disappear by itself within 1.6 seconds.
        _run.Host.Step(1.6f);
        Assert.False(toast.ActiveSelf);
    }

    [Fact]
    public void The_switches_are_remembered_across_a_restart_and_the_sound_player_follows_them()
    {
        OpenSettings();
        Assert.Equal(("Music: on", "Sound: on"), (Settings.MusicText, Settings.SoundsText));
        Assert.True(Settings.MusicButton.Click());
        Assert.True(Settings.SoundsButton.Click());
        Assert.Equal(("Music: off", "Sound: off"), (Settings.MusicText, Settings.SoundsText));
        // With the || inside Assert.False, both switches have to be off for the check to pass.
        Assert.False(_run.Get<SoundManager>().IsMusicEnabled.Value || _run.Get<SoundManager>().IsSoundEnabled.Value);
        _run.Quit();

        _run = _game.Start();
        // This is checked before the popup is opened, so the stored choice must have reached the
        // sound player during start-up.
        Assert.False(_run.Get<SoundManager>().IsMusicEnabled.Value || _run.Get<SoundManager>().IsSoundEnabled.Value);
        OpenSettings();
        Assert.Equal(("Music: off", "Sound: off"), (Settings.MusicText, Settings.SoundsText));
        Assert.True(Settings.MusicButton.Click());
        Assert.True(_run.Get<SoundManager>().IsMusicEnabled.Value);
        Assert.True(Prefs.IsMusicEnabled());
    }

    [Fact]
    public void Closing_the_settings_takes_the_menu_with_it()
    {
        OpenSettings();
        Assert.True(Settings.CloseButton.Click());
        _run.Host.RunFrames(60);
        Assert.False(Settings.ActiveSelf);
        Assert.False(Menu.ActiveSelf);
    }

    private void ConfirmReset()
    {
        // The reset is denied once before it is confirmed, so the tests that use this helper also
        // show that a denial closes the panel and leaves it usable.
        OpenSettings();
        Assert.True(Settings.ResetButton.Click());
        Assert.True(Settings.ResetPanel.ActiveSelf);
        Assert.True(Settings.DenyResetButton.Click());
        Assert.False(Settings.ResetPanel.ActiveSelf);
        Assert.True(Settings.ResetButton.Click());
        Assert.True(Settings.ConfirmResetButton.Click());
    }

    [Fact]
    public void A_reset_whose_blank_save_is_stored_wipes_the_device_keeps_the_link_and_starts_over()
    {
        // 777 is a marker saved to the device, so that the check after the restart can tell old
        // progress from new.
        _run.Player.PlayerResources.Gems.Value = 777;
        _run.Get<Hearthmerge.Game.Data.Saving.SaveManager>().SaveUserDataToLocal();
        Prefs.SaveLinkWithGoogle();
        Prefs.SaveMusicEnabled(false);
        ConfirmReset();
        _run.Host.RunFrames(3);

        Assert.True(_run.Get<PopupViewModel>().Get<LoadingView>().ActiveSelf);
        // The linked account was the one reset, so the next start-up must log in to it again.
        Assert.True(Prefs.IsLinkedInWithGoogle());
        // Music was switched off before the reset, so reading it as on shows that this preference
        // was wiped while the link flag was kept.
        Assert.True(Prefs.IsMusicEnabled());
        // With the flag cleared, the start-up below runs without a linked account.
        Prefs.ResetLinkWithGoogle();

        // The wait for leaving the game scene comes first; without it, the old scene could be
        // taken for the restarted one.
        Assert.True(_run.Host.RunUntil(() => _run.Game.Scenes.ActiveSceneIndex != Hearthmerge.Game.Core.Scenes.SceneLoader.GameScene, 200));
        Assert.True(_run.ReachGameScene());
        _run.Host.RunFrames(3);
        Assert.NotEqual(777, _run.Gems);
    }

    [Fact]
    public void A_reset_whose_blank_save_fails_says_so_and_keeps_everything()
    {
        _run.Player.PlayerResources.Gems.Value = 777;
        _run.Get<Hearthmerge.Game.Data.Saving.SaveManager>().SaveUserDataToLocal();
        Prefs.SaveMusicEnabled(false);
        // The backend is cut off after start-up and before the reset, so it is the storing of the
        // blank save that fails.
        _run.Backend.IsReachable = false;
        ConfirmReset();
        _run.Host.RunFrames(30);

        Assert.False(_run.Get<PopupViewModel>().Get<LoadingView>().ActiveSelf);
        var toast = _run.Get<PopupViewModel>().Get<SimpleMessagePopup>();
        Assert.Equal(SettingsView.ResetFailedMessage, toast.Text);
        Assert.False(Prefs.IsMusicEnabled());
        // A failed reset must not leave the gate held.
        Assert.False(_run.Get<SaveGate>().IsHeld);

        // Eight more seconds with scene and gems unchanged rule out a delayed restart; the real
        // restart below then shows that the stored save is intact too.
        _run.Host.Step(8f);
        Assert.Equal(Hearthmerge.Game.Core.Scenes.SceneLoader.GameScene, _run.Game.Scenes.ActiveSceneIndex);
        Assert.Equal(777, _run.Gems);
        _run.Quit();
        _run = _game.Start();
        Assert.Equal(777, _run.Gems);
    }

    /// <summary>
    /// Either link flag is enough for the linked message. A null message means that no toast may
    /// appear, which is the case during the tutorial even with a link.
    /// </summary>
    [Theory]
    [InlineData(true, false, false, SettingsView.LinkedMessage)]
    [InlineData(false, true, false, SettingsView.LinkedMessage)]
    [InlineData(false, false, false, SettingsView.UnlinkedMessage)]
    [InlineData(true, false, true, null)]
    public void An_account_change_is_told_by_its_flags_and_not_at_all_during_the_tutorial(bool google, bool apple, bool tutorial, string? told)
    {
        if (google) Prefs.SaveLinkWithGoogle();
        if (apple) Prefs.SaveLinkWithApple();
        GlobalProperties.IsTutorialRunning = tutorial;
        // The signal is fired without any account state, so the message has to be chosen from the
        // flags stored above.
        _run.Get<Hearthmerge.Engine.Signals.ISignalBus>().Fire(new Hearthmerge.Game.Core.Signals.AccountStatusChangeSignal());
        _run.Host.RunFrames(2);

        var toast = _run.Get<PopupViewModel>().Get<SimpleMessagePopup>();
        Assert.Equal(told != null, toast.ActiveSelf);
        if (told != null) Assert.Equal(told, toast.Text);
    }

    [Fact]
    public void The_account_buttons_follow_the_games_link_and_only_connect_opens_the_sync_panel()
    {
        OpenSettings();
        Assert.True(Settings.ConnectSyncCloudButton.ActiveSelf);
        Assert.False(Settings.ConnectedCloudButton.ActiveSelf);
        Assert.True(Settings.ConnectSyncCloudButton.Click());
        Assert.True(Settings.SyncPanel.ActiveSelf);
        // The back key closes the panel first, then the popup.
        Settings.CloseOnBack();
        Assert.False(Settings.SyncPanel.ActiveSelf);
        Assert.True(Settings.ActiveSelf);

        Prefs.SaveLinkWithGoogle();
        // The flag is saved first because the signal itself does not carry the new state. No frame
        // runs before the checks, so the buttons must be updated within Fire.
        _run.Get<Hearthmerge.Engine.Signals.ISignalBus>().Fire(new Hearthmerge.Game.Core.Signals.LoginStatusChangeSignal());
        Assert.False(Settings.ConnectSyncCloudButton.ActiveSelf);
        Assert.True(Settings.ConnectedCloudButton.ActiveSelf);
        // It shows the link; disconnecting is not offered.
        Assert.False(Settings.ConnectedCloudButton.Click());

        Assert.True(Settings.InfoButton.Click());
        Assert.True(Settings.InfoPanel.ActiveSelf);
        // The info panel is still open at this point, so closing the popup has to close it as
        // well.
        Assert.True(Settings.CloseButton.Click());
        _run.Host.RunFrames(60);
        Assert.False(Settings.InfoPanel.ActiveSelf);
    }

    [Fact]
    public void A_reset_panel_opened_and_closed_again_and_again_resets_once()
    {
        OpenSettings();
        // If each opening of the panel added another confirm handler, these three rounds and the
        // last opening would give four resets; the log must hold a single Saved entry.
        for (int i = 0; i < 3; i++)
        {
            Assert.True(Settings.ResetButton.Click());
            Assert.True(Settings.DenyResetButton.Click());
        }
        Assert.True(Settings.ResetButton.Click());
        Assert.True(Settings.ConfirmResetButton.Click());
        _run.Host.RunFrames(30);
        Assert.Single(_game.Log.Entries, e => e.Message == ProgressReset.Saved);
    }
}
