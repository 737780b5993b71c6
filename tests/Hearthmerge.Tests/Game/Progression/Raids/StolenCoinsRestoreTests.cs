/*
 * Tests the offer to win back stolen coins by watching a rewarded ad. The constructor puts
 * scripted ad units behind the real ads helper, sets the balance to 810 and offers 190, so each
 * test starts with one open offer. A test then calls Request to start the ad and Answer to decide
 * how it ends, and reads the balance, the callback amounts and what is left of the offer.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Progression.Shields;
using Hearthmerge.Platform.Ads;
using Hearthmerge.Tests.Game.Board.InfoPanel;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Progression.Raids;

public sealed class StolenCoinsRestoreTests
{
    private readonly DataFixture _data = new();
    private readonly ScriptedAds _player = new();
    private readonly RewardedAdsHelper _ads;
    private readonly StolenCoinsRestore _restore;
    private readonly List<int> _restored = new();

    public StolenCoinsRestoreTests()
    {
        _ads = new RewardedAdsHelper(new EngineHost(new HeadlessBackend()), _data.Log, units: _player.AsUnits());
        _restore = new StolenCoinsRestore(_ads, _data.Player);
        // A paid restore therefore ends at 810 + 190 = 1000, and an unpaid one stays at 810.
        _data.Player.PlayerResources.Tokens.Value = 810;
        _restore.Offer(190);
    }

    private int Coins => _data.Player.PlayerResources.Tokens.Value;

    [Fact]
    public void A_watched_ad_gives_the_stolen_coins_back_once_and_later_taps_and_ads_give_nothing()
    {
        Assert.True(_restore.Request(_restored.Add));
        // A second tap while the ad plays asks for nothing more.
        Assert.False(_restore.Request(_restored.Add));
        _player.Answer(AdOutcome.Watched);

        Assert.Equal(1000, Coins);
        Assert.Equal([190], _restored);
        Assert.Equal(0, _restore.StolenCoins);
        Assert.False(_restore.Request(_restored.Add));
        // Someone else's ad later on reaches no restore.
        _ads.ShowRewardedVideo("ad_source");
        _player.Answer(AdOutcome.Watched);
        Assert.Equal(1000, Coins);
        // Request was called three times but only one restore ad was shown, so the two refused
        // calls never reached the player.
        Assert.Equal(["ad_restore_stolen_tokens", "ad_source"], _player.Placements);
        Assert.Contains(_data.Analytics.Events, e => e.Name == PlayerData.EarnVirtualCurrency
            && e.Parameters.Any(p => Equals(p.Value, StolenCoinsRestore.Reason)));
    }

    [Theory]
    [InlineData(AdOutcome.Skipped)]
    [InlineData(AdOutcome.Failed)]
    public void An_ad_not_watched_gives_nothing_and_the_offer_stays_for_another_try(AdOutcome outcome)
    {
        Assert.True(_restore.Request(_restored.Add));
        _player.Answer(outcome);
        Assert.Equal(810, Coins);
        Assert.Empty(_restored);
        Assert.Equal(190, _restore.StolenCoins);

        // The ended ad must release its pending request, or this call would be refused like a
        // double tap.
        Assert.True(_restore.Request(_restored.Add));
        _player.Answer(AdOutcome.Watched);
        Assert.Equal(1000, Coins);
    }

    [Fact]
    public void An_ad_asked_for_an_older_report_pays_nothing_once_a_new_report_replaced_it()
    {
        Assert.True(_restore.Request(_restored.Add));
        // The offer of 190 is replaced while its ad still plays, so the late answer must find
        // nothing to pay.
        _restore.Offer(0);
        _player.Answer(AdOutcome.Watched);
        Assert.Equal(810, Coins);
        Assert.Empty(_restored);
        Assert.False(_restore.Request(_restored.Add));
    }
}
