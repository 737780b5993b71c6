/*
 * Runs the badge column inside a started game and checks when badges shine, how they stack, which
 * icon they show and that a tap opens a popup. The constructor starts a game for each test and
 * takes the column from its view model. Time passes by running frames, 60 to the second, so each
 * expected shine count follows from the frames run since the badge was last shown.
 */
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Offers;

/// <summary>The right-hand badge column in the running game, time stepped by frames.</summary>
public sealed class BadgeOffersTests : IDisposable
{
    private readonly OffersGame _game = new();
    private readonly OffersRun _run;
    private readonly BadgeOffers _column;

    public BadgeOffersTests()
    {
        _run = _game.Start();
        _column = _run.Get<ViewModel>().Get<BadgeOffers>();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Rounds instead of cutting off, so that a float product just under a whole number does not
    /// lose a frame: 5.9 s gives 354 frames.
    /// </summary>
    private void Seconds(float seconds) => _run.Host.RunFrames((int)MathF.Round(seconds * 60f));

    private int Shines(OfferBadgeKind kind) => _column[kind].Shine.Plays;

    [Fact]
    public void A_shown_badge_shines_six_seconds_after_it_shows_and_every_six_seconds_after()
    {
        _column.ShowStarterPackBadge();

        Seconds(5.9f);
        Assert.Equal(0, Shines(OfferBadgeKind.StarterPack));
        Seconds(0.2f);
        Assert.Equal(1, Shines(OfferBadgeKind.StarterPack));
        // This brings the total to 18.1 s, just past the shines due at 6, 12 and 18 s.
        Seconds(12f);
        Assert.Equal(3, Shines(OfferBadgeKind.StarterPack));
    }

    [Fact]
    public void Showing_again_restarts_the_timing_and_never_shines_twice_in_a_period()
    {
        _column.ShowNoAdsBadge();
        Seconds(4f);
        _column.HideNoAdsBadge();
        Seconds(1f);
        _column.ShowNoAdsBadge();
        Seconds(4f);
        // This show comes at 9 s, after shows at 0 and 5 s, and the badge is still visible. A
        // timer left over from the show at 5 s would shine at 11 s, inside the quiet 5.9 s checked
        // next.
        _column.ShowNoAdsBadge();

        Seconds(5.9f);
        Assert.Equal(0, Shines(OfferBadgeKind.NoAds));
        Seconds(0.2f);
        Assert.Equal(1, Shines(OfferBadgeKind.NoAds));
        // Now 11.6 s after the last show: the second shine is due at 12 s, so an extra one could
        // only come from an older timer.
        Seconds(5.5f);
        Assert.Equal(1, Shines(OfferBadgeKind.NoAds));
    }

    [Fact]
    public void A_hidden_badge_stops_shining_while_the_others_go_on()
    {
        _column.ShowStarterPackBadge();
        _column.ShowChainOfferBadge();
        _column.HideChainOffer();

        Seconds(12.1f);

        Assert.Equal(0, Shines(OfferBadgeKind.ChainOffer));
        Assert.Equal(2, Shines(OfferBadgeKind.StarterPack));
        Assert.False(_column.IsShown(OfferBadgeKind.ChainOffer));
    }

    [Fact]
    public void An_offer_badge_with_no_offer_of_its_kind_shows_the_fallback_icon_and_asks_its_owner_at_each_show()
    {
        _column.ShowMilestoneOfferBadge();
        Assert.Equal("default", _column[OfferBadgeKind.MilestoneOffer].IconName);

        string icon = "badges_3";
        // The source is a function over the local variable, so changing the variable shows at the
        // next show, even with no hide in between.
        _column.SetIconSource(OfferBadgeKind.VillageOffer, () => icon);
        _column.ShowVillageStartedOfferBadge();
        Assert.Equal("badges_3", _column[OfferBadgeKind.VillageOffer].IconName);
        icon = "badges_4";
        _column.ShowVillageStartedOfferBadge();
        Assert.Equal("badges_4", _column[OfferBadgeKind.VillageOffer].IconName);
    }

    [Fact]
    public void Shown_badges_stack_from_the_top_and_a_tap_opens_the_offer_popup()
    {
        _column.ShowNoAdsBadge();
        _column.ShowStarterPackBadge();
        // A smaller Y is higher up. The starter pack stands on top although it was shown second,
        // so the order does not follow the order of showing.
        Assert.True(_column[OfferBadgeKind.StarterPack].Position.Y < _column[OfferBadgeKind.NoAds].Position.Y);
        _column.HideStarterPackBadge();
        // The hidden badge still reports its old place, which the remaining badge has moved up to
        // take.
        Assert.Equal(_column[OfferBadgeKind.StarterPack].Position.Y, _column[OfferBadgeKind.NoAds].Position.Y);

        Assert.True(_column[OfferBadgeKind.NoAds].Click());
        _run.Host.RunFrames(5);

        Assert.True(_run.Get<PopupViewModel>().Get<Hearthmerge.Game.Offers.Shop.RemoveAdsPopupView>().ActiveSelf);
    }
}
