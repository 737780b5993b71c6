/*
 * Checks that SimulatedRewardedAd gives one outcome per ad, and that RewardedAdsHelper turns
 * outcomes into published states. The ad answers through the callback passed to Show, while the
 * helper answers through onAdsChangedState and keeps static state in GlobalProperties. Time moves
 * when a test runs frames or steps the host. Tests that use the helper reset the static state
 * first.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Platform.Ads;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Platform.Ads;

/// <summary>
/// GlobalProperties is static, and xUnit does not run tests of one collection in parallel, so
/// classes in this collection cannot disturb each other's values.
/// </summary>
[Collection(GlobalStateCollection.Name)]
public sealed class SimulatedRewardedAdTests
{
    private readonly EngineHost _host = new(new HeadlessBackend());

    [Theory]
    [InlineData("sit through", AdOutcome.Watched)]
    [InlineData("close early", AdOutcome.Skipped)]
    [InlineData("scene teardown", AdOutcome.Skipped)]
    public void Every_ad_reports_exactly_one_outcome(string how, AdOutcome expected)
    {
        var ad = new SimulatedRewardedAd(_host, seconds: 3f);
        var outcomes = new List<AdOutcome>();
        ad.Show("ad_source", outcomes.Add);
        _host.RunFrames(2);
        Assert.True(ad.IsPlaying);
        // Held on to because the ad lets go of its overlay when it ends, and the late click and
        // the IsDestroyed check still need it.
        var overlay = ad.Overlay!;

        switch (how)
        {
            case "close early": overlay.CloseButton.Click(); break;
            // Tearing down the scene counts as skipping, so whoever asked for the ad still gets an
            // answer.
            case "scene teardown": overlay.Destroy(); break;
        }
        _host.Step(4f);
        // A click after the end must not report again; the list comparison below would show a
        // second outcome.
        overlay.CloseButton.Click();

        Assert.Equal(new[] { expected }, outcomes);
        Assert.False(ad.IsPlaying);
        Assert.True(overlay.IsDestroyed);
    }

    [Fact]
    public void The_player_reads_what_the_ad_is_for_never_its_placement_id()
    {
        var ad = new SimulatedRewardedAd(_host, seconds: 3f);
        ad.Show("ad_source", _ => { });
        _host.RunFrames(1);
        var shown = _host.Backend.Renderer is HeadlessRenderer renderer ? renderer.TextsInFrame : [];
        Assert.Contains(SimulatedAdOverlay.RewardMessage, shown);
        // The countdown shows whole seconds and still reads 3 on the first frame.
        Assert.Contains("3", shown);
        Assert.DoesNotContain(shown, t => t.Contains("ad_source", StringComparison.Ordinal));
    }

    [Fact]
    public void Countdown_ignores_the_game_time_scale()
    {
        var ad = new SimulatedRewardedAd(_host, seconds: 2f);
        var outcomes = new List<AdOutcome>();
        // With game time stopped, a countdown tied to it would never end and no outcome would
        // arrive.
        _host.Clock.TimeScale = 0f;
        ad.Show("bubble_burst", outcomes.Add);
        _host.Step(2.5f);
        Assert.Equal(new[] { AdOutcome.Watched }, outcomes);
    }

    [Fact]
    public void Switched_off_ads_fail_at_once_and_show_nothing()
    {
        var ad = new SimulatedRewardedAd(_host) { AdsEnabled = false };
        var outcomes = new List<AdOutcome>();
        ad.Show("ad_source", outcomes.Add);
        // No frame has run, so the failure must come from inside Show itself.
        Assert.Equal(new[] { AdOutcome.Failed }, outcomes);
        Assert.Null(ad.Overlay);
        Assert.DoesNotContain(_host.Root.Children, c => c is SimulatedAdOverlay);
    }

    /// <summary>
    /// The ad fails inside the request, but the helper publishes it on the next frame. Until then
    /// IsWatchingAd stays true, and a listener added after the request is still in time.
    /// </summary>
    [Fact]
    public void Helper_publishes_a_failure_after_the_request_so_a_listener_added_after_asking_still_hears_it()
    {
        GlobalProperties.ResetForTests();
        var helper = new RewardedAdsHelper(_host, null, new SimulatedRewardedAd(_host) { AdsEnabled = false });
        var heard = new List<RewardedVideoAdsState>();
        helper.ShowRewardedVideo("ad_source");
        helper.onAdsChangedState.AddListener(heard.Add);
        Assert.True(GlobalProperties.IsWatchingAd);
        _host.RunFrames(1);
        Assert.Equal(new[] { RewardedVideoAdsState.AdsFailed }, heard);
        Assert.False(GlobalProperties.IsWatchingAd);
        // The placement outlives the failure, so a listener can still read which one was asked
        // for.
        Assert.Equal("ad_source", GlobalProperties.RewardedVideoPlacement);
    }

    /// <summary>
    /// Two requests, one ad: a single success is heard, and no second overlay is open after 1.5
    /// seconds, half a second past the one-second countdown.
    /// </summary>
    [Fact]
    public void Helper_ignores_a_second_request_while_an_ad_plays()
    {
        GlobalProperties.ResetForTests();
        var ad = new SimulatedRewardedAd(_host, seconds: 1f);
        var helper = new RewardedAdsHelper(_host, null, ad);
        var heard = new List<RewardedVideoAdsState>();
        helper.onAdsChangedState.AddListener(heard.Add);
        helper.ShowRewardedVideo("ad_source");
        helper.ShowRewardedVideo("bubble_burst");
        _host.Step(1.5f);
        Assert.Equal(new[] { RewardedVideoAdsState.AdsWatchedSuccess }, heard);
        Assert.Null(ad.Overlay);
    }
}
