/*
 * Plays whole games on named devices against one backend and checks which player each device ends
 * up on after start-up, linking, a conflict or a disconnect. Runs come from a shared AccountRuns,
 * and a device name picks the stored data, so starting the same name again continues that device.
 * A test queues refusals on run.Backend, makes a call on run.Login, and moves time with Settle or
 * Host.Step before it asserts, because answers arrive on later frames. LinkedPlayer and Conflict
 * build the two usual starting points: an account that already has a player, and two devices
 * claiming one account.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Services.Backend;
using Hearthmerge.Platform.Backend;
using Hearthmerge.Platform.Credentials;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Services.Backend;

/// <summary>The login, linking and the progress conflict, played by whole games over one shared backend database.</summary>
public sealed class BackendLoginTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of this class for each case, theory rows included, so a case
    /// begins with its own AccountRuns and Dispose ends it.
    /// </summary>
    private readonly AccountRuns _runs = new();

    public void Dispose() => _runs.Dispose();

    private string LinkedPlayer(string account)
    {
        // A first device signs in, links the account and leaves the backend holding its player.
        var first = _runs.Start("owner", account);
        first.Login.LinkWithGoogleAccount(null);
        first.Settle();
        // Checked here because a link that silently failed would let the Device rows of the
        // start-up theory pass for the wrong reason: the ids would differ anyway.
        Assert.True(first.Prefs.IsLinkedInWithGoogle());
        string id = first.Login.PlayerId!;
        _runs.End();
        return id;
    }

    /// <summary>
    /// Tells which login decided the player: Linked expects the id LinkedPlayer returned, Device
    /// expects a different one.
    /// </summary>
    public enum Road { Device, Linked }

    /// <summary>
    /// The start-up roads. "refused" is an account nobody linked any more; "outage" is a backend that does not
    /// answer the linked login: only the former drops the link.
    /// </summary>
    [Theory]
    [InlineData(false, "alice", null, Road.Device, false, 0)]
    [InlineData(true, "alice", null, Road.Linked, true, 1)]
    [InlineData(true, null, null, Road.Device, true, 0)]
    [InlineData(true, "alice", "refused", Road.Device, false, 2)]
    [InlineData(true, "alice", "outage", Road.Linked, true, 3)]
    public void Start_up_takes_the_road_the_link_flags_and_the_answers_lead_to(bool flagged, string? signedInAs, string? trouble, Road road,
        bool flagAfter, int linkedLogins)
    {
        string linked = LinkedPlayer("alice");
        // Writes the flag straight into the store before the game starts, so this device believes
        // it is linked although it never made a link itself.
        if (flagged) _runs.Store("device").SetInt("google_login", 1);
        // Start-up is left unfinished so that refusals can still be queued before the logins go
        // out. The "refused" row needs none: it signs in as an account without a link, and the
        // backend itself turns it down.
        var run = _runs.Start("device", trouble == "refused" ? "nobody" : signedInAs, toGameScene: false);
        // Two refusals make up one failed login, since a login on the linked road asks twice
        // before it counts as failed. The row therefore ends with 3 requests, two refused and one
        // answered, but only 1 taken from the retry budget.
        if (trouble == "outage") run.Backend.Refuse(nameof(IBackendClient.LoginWithGoogleAccount), BackendErrorCode.ServiceUnavailable, BackendErrorCode.ServiceUnavailable);

        Assert.True(run.ReachGameScene());

        if (road == Road.Linked) Assert.Equal(linked, run.Login.PlayerId);
        else Assert.NotEqual(linked, run.Login.PlayerId);
        // The row with nobody signed in keeps its flag although it took the device road: it sent
        // no linked login, so no answer ever said that the link was gone.
        Assert.Equal(flagAfter, run.Prefs.IsLinkedInWithGoogle());
        // An outage is a failed login: it waits and tries the linked road again.
        Assert.Equal(BackendLogin.RetryBudget - (trouble == "outage" ? 1 : 0), run.Login.RetriesLeft);
        Assert.Equal(linkedLogins, run.Backend.Count(nameof(IBackendClient.LoginWithGoogleAccount)));
    }

    [Fact]
    public void Failed_logins_wait_longer_each_time_and_stop_when_the_budget_is_spent()
    {
        var run = _runs.Start("device", null, toGameScene: false);
        var calls = run.Backend.Timeline;
        // One refusal for the first login and one for each retry in the budget, so the script runs
        // dry exactly when the game gives up.
        run.Backend.Refuse(nameof(IBackendClient.LoginWithDevice), Enumerable.Repeat(BackendErrorCode.ServiceUnavailable, 1 + BackendLogin.RetryBudget).ToArray());

        // These 60 seconds have to cover the sum of all retry delays; a larger budget or longer
        // delays would need a longer step here.
        run.Host.Step(60f);
        run.Settle();

        var logins = calls.Where(c => c.Call == nameof(IBackendClient.LoginWithDevice)).Select(c => c.At).ToList();
        Assert.Equal(1 + BackendLogin.RetryBudget, logins.Count);
        // Pairs each login with the one after it, so 1 + RetryBudget logins give RetryBudget gaps,
        // and gap i is the wait before retry i, counted from 0.
        var gaps = logins.Zip(logins.Skip(1), (a, b) => b - a).ToList();
        // Measured against RetryDelay with a little room on both sides, because requests go out on
        // frames and not at exact moments. The growth of the waits comes from RetryDelay itself.
        for (int i = 0; i < gaps.Count; i++) Assert.InRange(gaps[i], BackendLogin.RetryDelay(i) - 0.05f, BackendLogin.RetryDelay(i) + 0.1f);
        Assert.True(run.Login.HasGivenUp);
        Assert.Equal(SceneLoader.LoadingScene, run.Game.Scenes.ActiveSceneIndex);

        // Nothing more goes out until the player retries; the retry has a whole budget again.
        run.Host.Step(120f);
        Assert.Equal(1 + BackendLogin.RetryBudget, run.Backend.Count(nameof(IBackendClient.LoginWithDevice)));
        // The refusals are used up by now, so this login reaches the local backend and succeeds,
        // and none of the restored budget is spent.
        run.Login.Retry();
        Assert.True(run.ReachGameScene());
        Assert.Equal(BackendLogin.RetryBudget, run.Login.RetriesLeft);
    }

    [Fact]
    public void One_login_runs_per_visit_to_the_loading_scene_however_often_it_is_started()
    {
        var run = _runs.Start("device", null, toGameScene: false);
        run.Host.RunFrames(1);
        // Start-up begins a login by itself, so these two calls are the second and third attempts
        // to start one during the same visit, and they must add nothing.
        run.Login.StartInitBackend();
        run.Login.StartInitBackend();
        Assert.True(run.ReachGameScene());
        run.Settle(30);

        Assert.Equal(1, run.Login.LoginsStarted);
        // LoginsStarted is the login's own count; the request counts make sure that no second
        // login or data request reached the backend either.
        Assert.Equal(1, run.Backend.Count(nameof(IBackendClient.LoginWithDevice)));
        Assert.Equal(1, run.Backend.Count(nameof(IBackendClient.GetUserData)));
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    public void A_link_refused_with_1011_unlinks_and_links_again_once(int refusalsAfterUnlink, bool linkedInTheEnd)
    {
        var run = _runs.Start("device", "alice");
        // The first refusal leads to the unlink and the others meet the links after it. With 1,
        // links one and two are refused and the third succeeds; with 2, the third is refused as
        // well and no fourth follows.
        var refusals = Enumerable.Repeat(BackendErrorCode.AccountAlreadyLinked, 1 + refusalsAfterUnlink).ToArray();
        run.Backend.Refuse(nameof(IBackendClient.LinkGoogleAccount), refusals);
        int statusChanges = 0;
        // Subscribed after start-up, so only signals raised by the linking below are counted.
        run.Get<Hearthmerge.Engine.Signals.ISignalBus>().Subscribe<Hearthmerge.Game.Core.Signals.AccountStatusChangeSignal>(() => statusChanges++);

        run.Login.LinkWithGoogleAccount(null);
        run.Settle();
        Assert.Equal(2, run.Backend.Count(nameof(IBackendClient.LinkGoogleAccount)));
        Assert.Equal(1, run.Backend.Count(nameof(IBackendClient.UnlinkGoogleAccount)));
        Assert.False(run.Prefs.IsLinkedInWithGoogle());

        // Stops 0.2 seconds short of the delay to show that the third link is still waiting; the
        // 0.4 seconds after that carry the clock 0.2 past it.
        run.Host.Step(BackendLogin.RelinkDelay - 0.2f);
        Assert.Equal(2, run.Backend.Count(nameof(IBackendClient.LinkGoogleAccount)));
        run.Host.Step(0.4f);
        run.Settle();
        // A further full delay passes so that a fourth link, if one were scheduled, would show up
        // in the counts below.
        run.Host.Step(BackendLogin.RelinkDelay + 1f);
        run.Settle();

        Assert.Equal(3, run.Backend.Count(nameof(IBackendClient.LinkGoogleAccount)));
        Assert.Equal(1, run.Backend.Count(nameof(IBackendClient.UnlinkGoogleAccount)));
        Assert.Equal(linkedInTheEnd, run.Prefs.IsLinkedInWithGoogle());
        Assert.Equal(linkedInTheEnd ? 2 : 2, statusChanges);
    }

    /// <summary>Game Center retries its first refusal at once, and tests 1011 before 1012.</summary>
    [Theory]
    [InlineData(new BackendErrorCode[0], 1, 0, false, true)]
    [InlineData(new[] { BackendErrorCode.ServiceUnavailable, BackendErrorCode.LinkedAccountAlreadyClaimed }, 2, 0, true, false)]
    [InlineData(new[] { BackendErrorCode.ServiceUnavailable, BackendErrorCode.AccountAlreadyLinked, BackendErrorCode.AccountAlreadyLinked }, 3, 1, false, false)]
    public void Game_center_links_retry_once_then_answer_1011_before_1012(BackendErrorCode[] refusals, int links, int unlinks,
        bool conflict, bool linked)
    {
        var run = _runs.Start("device", "gc-player");
        // In the last row the outage is retried at once, the retry gets 1011 and causes the
        // unlink, and the link after that gets 1011 again and ends the attempt: 3 links, 1 unlink.
        // In the middle row the retry gets 1012, which opens the conflict without any unlink.
        run.Backend.Refuse(nameof(IBackendClient.LinkGameCenterAccount), refusals);

        run.Login.LinkWithGameCenterAccount(null);
        run.Settle();
        // Passes the relink delay, so a link still waiting for it would have gone out before the
        // counts are read.
        run.Host.Step(BackendLogin.RelinkDelay + 0.5f);
        run.Settle();

        Assert.Equal(links, run.Backend.Count(nameof(IBackendClient.LinkGameCenterAccount)));
        Assert.Equal(unlinks, run.Backend.Count(nameof(IBackendClient.UnlinkGameCenterAccount)));
        Assert.Equal(conflict, run.Get<Hearthmerge.Game.Core.Views.PopupViewModel>().Get<GameProgressConflictView>().ActiveSelf);
        Assert.Equal(linked, run.Prefs.IsLinkedInWithApple());
        Assert.Equal(0, run.Backend.Count(nameof(IBackendClient.LinkGoogleAccount)));
    }

    [Fact]
    public void A_1012_in_the_loading_scene_opens_the_conflict_popup_once_the_game_scene_has_it()
    {
        // Gives the account a player first; without it the link from the second device would
        // simply succeed and there would be no conflict.
        LinkedPlayer("alice");
        var first = _runs.Start("second", "alice");
        first.Coins = 222;
        first.SaveLocal();
        _runs.Store("second").DeleteKey(StoredTermsConsent.Key);

        // An existing save whose terms are not recorded links at start-up, while the loading scene is up.
        var run = _runs.Start("second", "alice", toGameScene: false);
        Assert.True(run.Host.RunUntil(() => run.Login.IsConflictWaiting, 120));
        Assert.False(run.InGameScene);
        Assert.True(run.ReachGameScene());
        run.Settle(3);

        var popup = run.Get<Hearthmerge.Game.Core.Views.PopupViewModel>().Get<GameProgressConflictView>();
        Assert.True(popup.ActiveSelf);
        // The open popup replaces the waiting flag. The save gate stays held in the conflict's
        // name until the player has chosen.
        Assert.False(run.Login.IsConflictWaiting);
        Assert.True(GlobalConstants.SaveGate.IsHeldBy(SaveHoldOwners.ProgressConflict));
        Assert.False(run.Prefs.IsLinkedInWithGoogle());
    }

    /// <summary>
    /// Leaves two saved games claiming one account, with the popup open on the second device. The
    /// coins tell the games apart: 111 belongs to the account's owner, 222 to this device. The
    /// owner has to link first, because it is the later link that the backend refuses; no scripted
    /// refusal is involved.
    /// </summary>
    private (AccountRun Run, GameProgressConflictView Popup, string Owner) Conflict()
    {
        var owner = _runs.Start("owner", "alice");
        owner.Coins = 111;
        owner.Login.LinkWithGoogleAccount(null);
        owner.Settle();
        owner.SaveBoth();
        string ownerId = owner.Login.PlayerId!;

        var second = _runs.Start("second", "alice");
        second.Coins = 222;
        second.SaveBoth();
        second.Login.LinkWithGoogleAccount(null);
        second.Settle();
        var popup = second.Get<Hearthmerge.Game.Core.Views.PopupViewModel>().Get<GameProgressConflictView>();
        Assert.True(popup.ActiveSelf);
        return (second, popup, ownerId);
    }

    [Fact]
    public void Keep_local_stays_on_this_device_s_game_and_saves_again()
    {
        var (run, popup, owner) = Conflict();

        popup.KeepLocalButton.OnClick.Invoke();
        // The second press stands for a double tap and must have no effect of its own, since the
        // first one has already answered the conflict.
        popup.KeepLocalButton.OnClick.Invoke();
        run.Settle();

        Assert.False(popup.ActiveSelf);
        Assert.False(GlobalConstants.SaveGate.IsHeld);
        Assert.False(run.Prefs.IsLinkedInWithGoogle());
        Assert.NotEqual(owner, run.Login.PlayerId);
        Assert.Equal(222, run.Coins);

        // Showing it again arms both buttons again.
        popup.Show();
        popup.KeepLocalButton.OnClick.Invoke();
        Assert.False(GlobalConstants.SaveGate.IsHeld);
    }

    [Fact]
    public void Load_cloud_reloads_two_seconds_later_into_the_linked_account_s_game()
    {
        var (run, popup, owner) = Conflict();

        popup.LoadCloudButton.OnClick.Invoke();
        popup.LoadCloudButton.OnClick.Invoke();
        run.Settle(3);
        Assert.True(run.InGameScene);
        // The choice is made but the old scene runs on until the reload, so the gate must stay
        // held: this device still shows the 222 game while the login already belongs to the owner.
        Assert.True(GlobalConstants.SaveGate.IsHeldBy(SaveHoldOwners.ProgressConflict));
        run.Host.Step(BackendLogin.ReloadDelay);
        run.Settle(2);
        Assert.Equal(SceneLoader.LoadingScene, run.Game.Scenes.ActiveSceneIndex);

        Assert.True(run.ReachGameScene());
        Assert.Equal(owner, run.Login.PlayerId);
        Assert.Equal(111, run.Coins);
        Assert.True(run.Prefs.IsLinkedInWithGoogle());
        Assert.False(GlobalConstants.SaveGate.IsHeld);
        // The one device login is from this run's first start. The reload signs in by the linked
        // road, so the count does not rise.
        Assert.Equal(1, run.Backend.Count(nameof(IBackendClient.LoginWithDevice)));
    }

    [Fact]
    public void A_quit_between_load_cloud_and_the_reload_leaves_the_account_s_game_whole_for_the_next_start()
    {
        var (run, popup, owner) = Conflict();
        popup.LoadCloudButton.OnClick.Invoke();
        run.Settle(3);
        // This is the delicate moment: the client is logged in as the owner while the scene still
        // holds 222 coins. A save written now would put the wrong game into the owner's account.
        Assert.Equal(owner, run.Backend.PlayerId);
        run.Get<Hearthmerge.Game.Data.Saving.SaveManager>().OnApplicationQuit();
        run.Settle(3);

        var next = _runs.Start("second", "alice");
        Assert.Equal(owner, next.Login.PlayerId);
        Assert.Equal(111, next.Coins);
        // The owner's own device is started too, to show that the 111 coins survived for the
        // account and not just on the second device.
        var first = _runs.Start("owner", "alice");
        Assert.Equal(111, first.Coins);
    }

    [Theory]
    [InlineData(BackendErrorCode.ServiceUnavailable, false)]
    [InlineData(BackendErrorCode.AccountNotLinked, true)]
    [InlineData(null, true)]
    public void A_disconnect_reports_success_only_when_the_device_left_the_account(BackendErrorCode? unlinkAnswer, bool disconnected)
    {
        var run = _runs.Start("device", "alice");
        run.Login.LinkWithGoogleAccount(null);
        run.Settle();
        string before = run.Login.PlayerId!;
        // A null answer queues nothing, so the unlink reaches the local backend and really
        // happens. AccountNotLinked also counts as disconnected, because the device is then not
        // attached to the account.
        if (unlinkAnswer is { } code) run.Backend.Refuse(nameof(IBackendClient.UnlinkDevice), code);

        run.Login.CreateCopyBackendAccount();
        run.Settle();

        Assert.Equal(!disconnected, run.Prefs.IsLinkedInWithGoogle());
        Assert.False(GlobalConstants.SaveGate.IsHeld);
        // A disconnect logs in by device a second time after the unlink; an unlink that failed
        // stops before that and leaves the first login as the only one.
        Assert.Equal(disconnected ? 2 : 1, run.Backend.Count(nameof(IBackendClient.LoginWithDevice)));
        // Only the unscripted row can demand a new player. A scripted AccountNotLinked never
        // reaches the local backend, so the device is still attached there and may get its former
        // player back.
        if (unlinkAnswer == null) Assert.NotEqual(before, run.Login.PlayerId);
        if (!disconnected) Assert.Equal(before, run.Login.PlayerId);
    }

    [Fact]
    public void An_empty_server_code_sends_the_stored_one_and_with_none_stored_an_empty_one()
    {
        var run = _runs.Start("device", "alice");
        // One link asks for two codes here and sends two requests, so each round queues two
        // answers and adds two entries to SentCodes. A null answer is treated like an empty one.
        run.Games.NextCodes.Enqueue("");
        run.Games.NextCodes.Enqueue(null);
        run.Login.LinkWithGoogleAccount(null);
        run.Settle();
        Assert.Equal(new[] { "", "" }, run.Backend.SentCodes);

        run.Prefs.SetAuthCodeGoogle("kept-code");
        run.Games.NextCodes.Enqueue("");
        run.Games.NextCodes.Enqueue("");
        run.Login.LinkWithGoogleAccount(null);
        run.Settle();
        Assert.Equal(new[] { "", "", "kept-code", "kept-code" }, run.Backend.SentCodes);
    }

    /// <summary>Every road that handles a credential, with every line logged read back.</summary>
    [Fact]
    public void No_server_code_device_key_or_stored_credential_is_ever_logged()
    {
        var (run, popup, _) = Conflict();
        // Sends one linked login down its failure branch, so the lines logged there are searched
        // as well. The device login further down is refused for the same reason.
        run.Backend.Refuse(nameof(IBackendClient.LoginWithGoogleAccount), BackendErrorCode.InvalidServerAuthCode);
        popup.LoadCloudButton.OnClick.Invoke();
        run.Settle();
        popup.LoadCloudButton.OnClick.Invoke();
        popup.Show();
        popup.LoadCloudButton.OnClick.Invoke();
        run.Settle(3);
        run.Host.Step(BackendLogin.ReloadDelay);
        run.Settle(2);
        Assert.False(run.InGameScene);
        Assert.True(run.ReachGameScene());
        Assert.True(run.Prefs.IsLinkedInWithGoogle());
        run.Login.CreateCopyBackendAccount();
        run.Settle();
        run.Backend.Refuse(nameof(IBackendClient.LoginWithDevice), BackendErrorCode.InternalServerError);
        run.Login.LoginWithDeviceIDAndNotReload();
        run.Settle();

        string deviceKey = run.Login.ReturnDeviceID();
        var secrets = run.Games.Issued.Append(deviceKey).Append(run.Get<Hearthmerge.Engine.App.AppInfo>().DeviceId).ToList();
        // Guards the search itself: with few or no codes issued, the loop below would pass without
        // proving anything. The two Contains checks do the same for the log by showing that
        // failure lines were captured.
        Assert.True(run.Games.Issued.Count >= 4);
        var lines = _runs.Sink.Entries.Select(e => e.Message).ToList();
        Assert.Contains(lines, l => l.Contains("Unsuccessful Google Link", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Retrying to login!", StringComparison.Ordinal));
        foreach (string secret in secrets)
            Assert.DoesNotContain(lines, l => l.Contains(secret, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void The_server_code_lives_in_a_private_file_apart_from_the_store_and_a_reset_clears_it()
    {
        var run = _runs.Start("device", "alice");
        run.Login.LinkWithGoogleAccount(null);
        run.Settle();
        // Takes the newest code, because a link may ask for more than one and the file holds the
        // last.
        string code = run.Games.Issued[^1];

        string file = Path.Combine(_runs.DataFolder("device"), ProtectedFileStore.FolderName, "google_auth_code");
        Assert.Equal(code, File.ReadAllText(file));
        // Unix file modes cannot be read on Windows, where GetUnixFileMode throws, so the
        // permission checks run on other systems only.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(ProtectedFileStore.PrivateFile, File.GetUnixFileMode(file));
            Assert.Equal(ProtectedFileStore.FolderMode, File.GetUnixFileMode(Path.GetDirectoryName(file)!));
        }
        var store = (Hearthmerge.Engine.Storage.MemoryKeyValueStore)_runs.Store("device");
        Assert.False(store.HasKey("google_auth_code"));

        // The code lives outside the key-value store, so clearing that store alone would leave it
        // on disk; the reset has to delete the file too.
        run.Prefs.DeleteAll();
        Assert.False(File.Exists(file));
        Assert.Equal("", run.Prefs.GetAuthCodeGoogle());
    }
}
