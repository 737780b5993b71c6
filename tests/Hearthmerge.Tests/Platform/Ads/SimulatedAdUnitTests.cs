/*
 * Runs SimulatedAdUnit on a headless engine host and checks which events it raises, in what order
 * and how often. Loading and the countdown advance when a test runs frames or steps the clock, so
 * no test waits in real time. A unit must be loaded before Show, and the overlay exists while the
 * ad is on screen.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Platform.Ads;

namespace Hearthmerge.Tests.Platform.Ads;

public sealed class SimulatedAdUnitTests
{
    private readonly EngineHost _host = new(new HeadlessBackend());

    /// <summary>
    /// The load is complete after one frame, not when Load returns; the assertion stops a test
    /// early if that changes.
    /// </summary>
    private SimulatedAdUnit LoadedUnit(bool rewarded = true, float seconds = 3f)
    {
        var unit = new SimulatedAdUnit(_host, "0123456789abcdef", rewarded, seconds);
        unit.Load();
        _host.RunFrames(1);
        Assert.True(unit.IsLoaded);
        return unit;
    }

    /// <summary>
    /// Only sitting through the countdown earns the reward, and it must be reported before hidden,
    /// so a listener that acts on the close already knows about it.
    /// </summary>
    [Theory]
    [InlineData("sit through", "displayed,paid,reward,hidden")]
    [InlineData("close early", "displayed,paid,hidden")]
    [InlineData("scene teardown", "displayed,paid,hidden")]
    public void A_shown_ad_reports_its_reward_before_its_close_and_closes_once(string how, string expected)
    {
        var unit = LoadedUnit();
        var reports = new List<string>();
        unit.Displayed += () => reports.Add("displayed");
        unit.Paid += _ => reports.Add("paid");
        unit.RewardReceived += (_, _) => reports.Add("reward");
        unit.Hidden += () => reports.Add("hidden");
        unit.Show("ad_source");
        _host.RunFrames(2);
        // Kept in a local because unit.Overlay is null once the ad has closed, and the button is
        // clicked again later.
        var overlay = unit.Overlay!;

        switch (how)
        {
            case "close early": overlay.CloseButton.Click(); break;
            // Destroying the overlay skips the close button, yet the unit must still report
            // hidden.
            case "scene teardown": overlay.Destroy(); break;
        }
        _host.Step(4f);
        // By now the ad has closed in all three cases, four seconds being past the three-second
        // countdown. This late click must add no second hidden.
        overlay.CloseButton.Click();

        Assert.Equal(expected, string.Join(",", reports));
        Assert.Null(unit.Overlay);
        Assert.False(unit.IsLoaded);
    }

    [Fact]
    public void The_player_reads_what_the_ad_is_for_never_its_placement_id()
    {
        var unit = LoadedUnit();
        unit.Show("ad_source");
        _host.RunFrames(1);
        var shown = _host.Backend.Renderer is HeadlessRenderer renderer ? renderer.TextsInFrame : [];
        Assert.Contains(SimulatedAdOverlay.RewardMessage, shown);
        // One frame into a three-second ad the countdown still reads 3.
        Assert.Contains("3", shown);
        Assert.DoesNotContain(shown, t => t.Contains("ad_source", StringComparison.Ordinal));
    }

    [Fact]
    public void An_interstitial_promises_no_reward_and_pays_none()
    {
        var unit = LoadedUnit(rewarded: false, seconds: 1f);
        int rewards = 0, hidden = 0;
        unit.RewardReceived += (_, _) => rewards++;
        unit.Hidden += () => hidden++;
        unit.Show("complete_task");
        _host.RunFrames(1);
        var shown = ((HeadlessRenderer)_host.Backend.Renderer).TextsInFrame;
        Assert.Contains(SimulatedAdOverlay.InterstitialMessage, shown);
        Assert.DoesNotContain(SimulatedAdOverlay.RewardMessage, shown);
        // Half a second past the countdown the ad has closed by itself, with no click: one hidden
        // and no reward.
        _host.Step(1.5f);
        Assert.Equal((0, 1), (rewards, hidden));
    }

    [Fact]
    public void Countdown_ignores_the_game_time_scale()
    {
        var unit = LoadedUnit(seconds: 2f);
        int rewards = 0;
        unit.RewardReceived += (_, _) => rewards++;
        // Stops game time after loading. The 2.5 seconds stepped below must still finish the
        // two-second countdown.
        _host.Clock.TimeScale = 0f;
        unit.Show("bubble_burst");
        _host.Step(2.5f);
        Assert.Equal(1, rewards);
    }

    [Fact]
    public void Switched_off_ads_fail_to_load_and_showing_without_a_load_fails_to_display()
    {
        var unit = new SimulatedAdUnit(_host, "0123456789abcdef", true, 3f) { AdsEnabled = false };
        var reports = new List<string>();
        unit.LoadFailed += code => reports.Add("load failed " + code);
        unit.DisplayFailed += code => reports.Add("display failed " + code);
        unit.Load();
        // Asked again before a frame has run, so the first load is still pending. It must add
        // neither a second failure nor a second count in Loads.
        unit.Load();
        _host.RunFrames(1);
        unit.Show("ad_source");
        _host.RunFrames(1);
        Assert.Equal(new[] { "load failed NoFill", "display failed AdNotReady" }, reports);
        Assert.Equal(1, unit.Loads);
        Assert.DoesNotContain(_host.Root.Children, c => c is SimulatedAdOverlay);
    }
}
