/*
 * Tests two popups that ask something of the player: one for a rating, one for an update. The
 * rating popup is triggered by a finished upgrade or by the bubble lesson's flag turning true, and
 * what the player answered is kept in the stored prefs. LoadScene builds a new view over the same
 * prefs and player, so destroying one and loading another imitates a scene reload. The update
 * popup is decided by a Versioning object alone. Web pages are not opened but recorded in a list,
 * which the assertions read along with the analytics and the log.
 */
using System.Diagnostics;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Screens.Menu;
using Hearthmerge.Platform.Review;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Offers;

namespace Hearthmerge.Tests.Game.Screens.Menu;

/// <summary>The rate-us request after finished upgrades and the update request from the version file.</summary>
public sealed class RequestPopupsTests : IDisposable
{
    private const string StorePage = "https://store.example.com/hearthmerge";

    /// <summary>
    /// Supplies the host, clock, signals and processor that the prefs, player and popups share, so
    /// stepping its host drives the popups' delays.
    /// </summary>
    private readonly SchedulerFixture _f = new();
    private readonly MemoryKeyValueStore _store = new();
    private readonly MemoryLogSink _sink = new();
    private readonly RecordingAnalytics _analytics = new();
    private readonly List<string> _opened = new();
    private readonly PrefsHelper _prefs;
    private readonly PlayerData _player;
    private readonly Log _log;

    public RequestPopupsTests()
    {
        _log = new Log(LogLevel.Debug, _sink);
        _prefs = new PrefsHelper(_store, _f.Clock);
        _player = new PlayerData(_f.Signals, _prefs, new NullAnalytics(), new Hearthmerge.Tests.Game.Data.FixedVillage(1), new SaveRequests(), _log);
        // Starts with the lesson done, so an upgrade alone can bring the request; tests about the
        // lesson set it back themselves.
        _player.PlayerInfo.IsBubbleTutorialCompleted.Value = true;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Records the address instead of starting a process. Single throws unless exactly one argument
    /// is passed, which checks the call's form as well.
    /// </summary>
    private WebPageOpener Opener => new(_log, info => _opened.Add(info.ArgumentList.Single()));

    /// <summary>One load of the game scene: a new popup on the same stored keys.</summary>
    private RateUsView LoadScene(string storePage = StorePage)
    {
        var view = _f.Host.Root.Add(new RateUsView(_player, _prefs, _analytics, _f.Processor,
            () => new DesktopReviewService(Opener, storePage), _log));
        view.Init(_f.Signals, new ViewModel(), new PopupViewModel());
        // Hidden at first, so a later visible state can only come from the popup's own decision.
        view.SetActive(false);
        return view;
    }

    /// <summary>
    /// Steps just past the popup's delay, so a request that is due has appeared by the time this
    /// returns.
    /// </summary>
    private void UpgradeFinished()
    {
        _f.Signals.Fire(new ItemUpgradeFinishedSignal());
        _f.Host.Step(RateUsView.ShowDelay + 0.1f);
    }

    /// <summary>
    /// An active popup that does not block input does not count as shown.
    /// </summary>
    private static bool Shown(PopupViewBase popup) => popup.ActiveSelf && popup.BlocksRaycasts;

    [Fact]
    public void It_waits_for_the_bubble_lesson_and_the_end_of_the_tutorial_and_the_lesson_itself_can_bring_it()
    {
        _player.PlayerInfo.IsBubbleTutorialCompleted.Value = false;
        var view = LoadScene();
        UpgradeFinished();
        Assert.False(Shown(view));

        // The lesson ends while the tutorial still runs, so its change from false to true must be
        // ignored.
        GlobalProperties.IsTutorialRunning = true;
        _player.PlayerInfo.IsBubbleTutorialCompleted.Value = true;
        _f.Host.Step(0.5f);
        Assert.False(Shown(view));

        GlobalProperties.IsTutorialRunning = false;
        // Asking is tied to the change, so the flag has to go back to false before setting it can
        // trigger again, this time with the tutorial over.
        _player.PlayerInfo.IsBubbleTutorialCompleted.Value = false;
        _player.PlayerInfo.IsBubbleTutorialCompleted.Value = true;
        _f.Host.Step(0.5f);
        Assert.True(Shown(view));
    }

    [Fact]
    public void The_lesson_flag_written_again_unchanged_at_a_start_does_not_ask()
    {
        var view = LoadScene();
        // The constructor already set this to true, so the write changes nothing and must not act
        // as a trigger.
        _player.PlayerInfo.IsBubbleTutorialCompleted.Value = true;
        _f.Host.Step(0.5f);
        Assert.False(Shown(view));
    }

    [Fact]
    public void A_cancel_keeps_it_away_for_the_rest_of_the_scene_and_the_next_load_asks_again()
    {
        var view = LoadScene();
        UpgradeFinished();
        Assert.True(Shown(view));
        Assert.True(view.CloseButton.Click());
        _f.Host.Step(0.5f);
        // The second upgrade reaches the same view, which must remember the cancel.
        UpgradeFinished();
        Assert.False(Shown(view));
        // One pair of events for two upgrades shows that the refused request reported nothing. A
        // cancel is sent as result 0, a rating as 5.
        Assert.Equal(["progression.rate_us", "rate_us"], _analytics.Names);
        Assert.Equal("cancel", _analytics.Events[0].Values["option"]);
        Assert.Equal(0, _analytics.Events[1].Values["rate_result"]);
        Assert.Equal("item_upgrade_finished_signal", _analytics.Events[1].Values["show_reason"]);

        // Removes the old view first, so the next upgrade is answered by the new one alone.
        view.Destroy();
        var next = LoadScene();
        UpgradeFinished();
        Assert.True(Shown(next));
    }

    [Theory]
    [InlineData(StorePage, true)]
    [InlineData("", false)]
    public void After_a_rate_it_never_asks_again_whatever_the_review_did(string storePage, bool opened)
    {
        var view = LoadScene(storePage);
        UpgradeFinished();
        Assert.True(view.RateButton.Click());
        // A second press finds nothing to do.
        view.RateButton.Click();
        Assert.Equal(opened ? [StorePage] : [], _opened);
        // Exactly one outcome is expected: either the page opens or the error is logged. The
        // rating counts as given in both.
        Assert.Equal(!opened, _sink.MessagesAt(LogLevel.Error).Contains("RATEUS NoStorePage"));
        // Still two events after two presses, so the second press reported nothing.
        Assert.Equal(2, _analytics.Events.Count);
        Assert.Equal(5, _analytics.Events[1].Values["rate_result"]);

        view.Destroy();
        var next = LoadScene(storePage);
        // The new view shares the stored prefs, and that is where the earlier rating must be
        // found.
        UpgradeFinished();
        Assert.False(Shown(next));
    }

    private GameUpdatePopupView UpdatePopup(bool force, bool optional, string platform = "Desktop")
    {
        // Fills in the desktop entry alone, so the platform argument decides whether the flags
        // apply.
        var versioning = new Versioning { DesktopUpdate = new AppUpdate { ForceUpdate = force, OptionalUpdate = optional } };
        var popup = _f.Host.Root.Add(new GameUpdatePopupView(versioning, platform, Opener, StorePage));
        popup.Init(_f.Signals, new ViewModel(), new PopupViewModel());
        popup.SetActive(false);
        // Runs after hiding, so the check itself has to bring the popup up.
        popup.CheckForUpdate();
        _f.Host.Step(0.5f);
        return popup;
    }

    /// <summary>
    /// Force outranks optional: with both set the popup shows but cannot be put off.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false)]
    [InlineData(false, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(true, true, true, false)]
    public void The_version_file_decides_whether_it_asks_and_whether_it_can_be_put_off(bool force, bool optional, bool shown, bool dismissable)
    {
        var popup = UpdatePopup(force, optional);
        Assert.Equal(shown, Shown(popup));
        if (!shown) return;
        Assert.Equal(dismissable, popup.LaterButton.ActiveSelf);
        Assert.Equal(dismissable, popup.CloseButton.ActiveSelf);
        // The back key must agree with the two buttons, or a forced update could be closed by key.
        Assert.Equal(dismissable, popup.ClosesOnBack);

        // The store page opens and the request stays up.
        Assert.True(popup.UpdateButton.Click());
        _f.Host.Step(0.5f);
        Assert.Equal([StorePage], _opened);
        Assert.True(Shown(popup));
    }

    [Fact]
    public void A_platform_the_version_file_does_not_know_is_never_asked()
    {
        // Both flags are on, yet they belong to the desktop entry, so this platform finds nothing
        // to ask about.
        Assert.False(Shown(UpdatePopup(true, true, platform: "Console")));
    }
}
