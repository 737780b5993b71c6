/*
 * Tests when an interstitial ad may follow a completed order. The ads helper is replaced by one
 * that only records the reason it was given, and the village and the seconds since the last ad are
 * plain fields that the tested object reads through callbacks. The starting values let an ad play,
 * so each test changes just what it is about and calls TryShow. The remove-ads offer is counted
 * twice, by its callback and by its signal.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Progression.Tasks;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Progression.Tasks;

/// <summary>The interstitial after an order: when it may play, and the remove-ads offer after the very first one.</summary>
public sealed class TaskInterstitialTests
{
    private sealed class RecordingAds : RewardedAdsHelper
    {
        public RecordingAds(EngineHost host) : base(host)
        {
        }

        public List<string> Interstitials { get; } = new();

        /// <summary>
        /// Replaces the real display, so the list holds one entry for each interstitial asked for.
        /// </summary>
        public override void ShowInterstitialVideo(string reason) => Interstitials.Add(reason);
    }

    private readonly DataFixture _data = new();
    private readonly ScriptedRemoteConfig _remote = new();
    private readonly RecordingAds _ads = new(new EngineHost(new HeadlessBackend()));
    private readonly TaskInterstitials _interstitials;
    private int _village = 2;
    private int _seconds = 120;
    private int _removeAdsOffers;
    private int _offerSignals;

    public TaskInterstitialTests()
    {
        _data.Signals.Declare<OnNoAdsOfferStartedSignal>();
        _data.Signals.Subscribe<OnNoAdsOfferStartedSignal>(() => _offerSignals++);
        _remote.Set(GlobalConstants.RemoteConfigKey.EnableInterstitials, "true");
        // The first two callbacks read the fields at the time of the call, so a test can change
        // them after construction. The third is the reset that starts the spacing again.
        _interstitials = new TaskInterstitials(_ads, _data.Player, ScriptedRemoteConfig.Initializer(_remote), _data.Prefs, _data.Signals,
            () => _village, () => _seconds, () => _seconds = 0)
        {
            ShowRemoveAds = () => _removeAdsOffers++,
        };
    }

    /// <summary>
    /// Apart from the two passing rows, each row breaks one condition. 90 seconds is refused and 91
    /// passes, so the spacing must be exceeded, not just reached. The flag ignores case, an empty
    /// flag counts as off, and village 1 gets no ad even after 600 seconds.
    /// </summary>
    public static TheoryData<string, int, int, bool, bool> Cases => new()
    {
        // remote flag, village, seconds since the last one, ads not removed, expected
        { "true", 2, 91, true, true },
        { "TRUE", 5, 600, true, true },
        { "false", 2, 91, true, false },
        { "", 2, 91, true, false },
        { "true", 1, 600, true, false },
        { "true", 2, 90, true, false },
        { "true", 2, 600, false, false },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_order_is_followed_by_an_interstitial_only_when_every_condition_holds(
        string flag, int village, int seconds, bool showAds, bool expected)
    {
        _remote.Set(GlobalConstants.RemoteConfigKey.EnableInterstitials, flag);
        _village = village;
        _seconds = seconds;
        _data.Player.PlayerInfo.ShowAds = showAds;

        Assert.Equal(expected, _interstitials.TryShow());

        // A refusal must leave no trace: no ad recorded, and the seconds unchanged.
        Assert.Equal(expected ? new[] { TaskInterstitials.Placement } : Array.Empty<string>(), _ads.Interstitials);
        // The spacing counts again from the one that played, and only from it.
        Assert.Equal(expected ? 0 : seconds, _seconds);
    }

    [Fact]
    public void None_plays_while_the_tutorial_runs()
    {
        // The other conditions hold by default (flag on, village 2, 120 seconds), so the tutorial
        // alone causes the refusal.
        GlobalProperties.IsTutorialRunning = true;
        Assert.False(_interstitials.TryShow());
        Assert.Empty(_ads.Interstitials);
    }

    [Fact]
    public void The_next_one_waits_out_the_spacing_and_the_remove_ads_offer_follows_only_the_first_ever()
    {
        Assert.True(_interstitials.TryShow());
        // The ad just shown set the seconds to 0, so the same call is now refused.
        Assert.False(_interstitials.TryShow());

        // One second past the limit, because a wait equal to it is still too short.
        _seconds = GlobalProperties.TimeToShowInterstitialAd + 1;
        Assert.True(_interstitials.TryShow());

        Assert.Equal(2, _ads.Interstitials.Count);
        // Two ads have played but the offer came once, after the first; the preference checked
        // last records that the first has been shown.
        Assert.Equal(1, _removeAdsOffers);
        Assert.Equal(1, _offerSignals);
        Assert.True(_data.Prefs.FirstInterstitialPlayed());
    }
}
