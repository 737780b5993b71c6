/*
 * Carries out the offers of the info panel and checks what each one costs, grants and reports. A
 * test wraps an item in a FakePanelCell, lets Build work out the offers, picks one by its button
 * and passes cell and offer to Actions.Act. Offers are values made at one moment, so a test can
 * change the item, the gems or the clock before acting on an old one. Ad offers finish later, when
 * AdPlayer answers, and by then the cell may hold something else.
 */
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Platform.Ads;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board.InfoPanel;

public sealed class InfoPanelActionsTests : IDisposable
{
    private readonly PanelFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_sale_pays_once_at_the_tap_so_a_quit_mid_flight_loses_nothing_and_pays_nothing_twice()
    {
        var cell = new FakePanelCell(_f.Make<Item>("cake_1"));
        var sell = _f.Build(cell.Item).Find(InfoPanelButtonKind.Star)!.Value;

        Assert.True(_f.Actions.Act(cell, sell));
        // The payout is there before the flight has landed, so the flying coins are for show.
        var payout = Assert.Single(_f.Payouts);
        Assert.Equal((PayoutType.Tokens, 30, "sell_item"), (payout.PayoutType, payout.Amount, payout.Reason));
        Assert.Equal(1, cell.Emptied);

        // Quitting lands every flight at once; the coins must not come a second time.
        var flight = Assert.Single(_f.Flights);
        flight.OnComplete?.Invoke();
        // The old offer is used again on the emptied cell, which refuses it.
        Assert.False(_f.Actions.Act(cell, sell));
        Assert.Single(_f.Payouts);
    }

    /// <summary>
    /// An icon may stand for several coins: 30 coins fly as 12 icons and 5 as 3, while a single
    /// coin still gets its own.
    /// </summary>
    [Theory]
    [InlineData(30, 12)]
    [InlineData(5, 3)]
    [InlineData(1, 1)]
    public void Sold_coins_fly_as_a_capped_number_of_icons(int price, int icons) =>
        Assert.Equal(icons, InfoPanelActions.SellIcons(price));

    [Theory]
    [InlineData(AdOutcome.Skipped)]
    [InlineData(AdOutcome.Failed)]
    public void An_ad_that_is_not_watched_grants_nothing_and_leaves_no_listener(AdOutcome outcome)
    {
        // With free speed-ups left the panel would offer Free and no ad.
        _f.Player.PlayerInfo.SourceFreeCooldownLeft = 0;
        var cell = new FakePanelCell(_f.Make<Source>("machine", i => { i.CooldownEndAt = _f.Now + 60; i.Cooldown = 60; }));
        var ad = _f.Build(cell.Item).Find(InfoPanelButtonKind.Add)!.Value;

        Assert.True(_f.Actions.Act(cell, ad));
        _f.AdPlayer.Answer(outcome);
        Assert.True(cell.Item.IsOnCooldown);
        // Checked before the next ad is shown: a request still pending would take that ad's
        // success for its own.
        Assert.Equal(0, _f.Actions.PendingAds);

        // A later ad watched for something else must not end this recharge.
        _f.Ads.ShowRewardedVideo("other");
        _f.AdPlayer.Answer(AdOutcome.Watched);
        Assert.True(cell.Item.IsOnCooldown);
        Assert.DoesNotContain(InfoPanelActions.AdWatchedEvent, _f.Analytics.Names);
    }

    [Fact]
    public void A_watched_ad_ends_the_first_generators_recharge_disarms_its_rule_and_reports_the_ad()
    {
        _f.Player.PlayerInfo.SourceFreeCooldownLeft = 0;
        GlobalProperties.IsSourceNeedToShowAd = true;
        _f.RemoteSourceLogic = true;
        var cell = new FakePanelCell(_f.Make<Source>("machine_4", i => { i.CooldownEndAt = _f.Now + 60; i.Cooldown = 60; }));
        // This generator, with the two switches above set, gets its ad under AddTitle, where the
        // plain machine in the test before got Add.
        var ad = _f.Build(cell.Item).Find(InfoPanelButtonKind.AddTitle)!.Value;

        _f.Actions.Act(cell, ad);
        _f.AdPlayer.Answer(AdOutcome.Watched);

        Assert.False(cell.Item.IsOnCooldown);
        // The demand for an ad is dropped and the watched flag raised together, which ends the
        // first generator's special rule.
        Assert.Equal((false, true), (GlobalProperties.IsSourceNeedToShowAd, GlobalProperties.IsAdWasWatched));
        var (name, parameters) = Assert.Single(_f.Analytics.Events, e => e.Name == InfoPanelActions.AdWatchedEvent);
        Assert.Equal(new[] { "type", "village", "reason", "day", "item_id", "item_name", "item_category", "item_level", "sessions" },
            parameters.Select(p => p.Key));
        // The day is a string here but a number in the free reward event below. Values are
        // compared as objects, so the type matters.
        Assert.Equal(new object[] { "rewarded", "2", "skip_cooldown_source", "0", "machine_4", "Name of machine_4", "machines", 4, 1 },
            parameters.Select(p => p.Value));
        // The panel is given a moment to rebuild before the check.
        _f.Host.Step(0.3f);
        Assert.Contains(cell, _f.Rebuilds);
    }

    [Theory]
    [InlineData("generator", "machine", "skip_cooldown_source")]
    [InlineData("chest", "chest", "skip_cooldown_chest")]
    public void A_free_speed_up_reports_the_free_reward_with_the_items_id(string kind, string itemId, string reason)
    {
        // Generators count their free speed-ups down, while chests have a single used flag. Both
        // are set so that either case has one left.
        _f.Player.PlayerInfo.SourceFreeCooldownLeft = 1;
        _f.Player.PlayerInfo.IsUsedChestFreeCooldown = false;
        CellBehaviour item = kind == "generator"
            ? _f.Make<Source>(itemId, i => { i.CooldownEndAt = _f.Now + 60; i.Cooldown = 60; })
            : _f.Make<Chest>(itemId, i => { i.CooldownEndAt = _f.Now + 30; i.Cooldown = 60; });
        var cell = new FakePanelCell(item);

        Assert.True(_f.Actions.Act(cell, _f.Build(cell.Item).Find(InfoPanelButtonKind.Free)!.Value));

        var (_, parameters) = Assert.Single(_f.Analytics.Events, e => e.Name == PlayerData.FreeReward);
        Assert.Equal(new[] { "day", "type", "village", "upgrade", "level", "reason", "item_id", "quantity", "sessions" }, parameters.Select(p => p.Key));
        Assert.Equal(new object?[] { 0, "free", "2", "NA", "NA", reason, itemId, 1, 1 }, parameters.Select(p => p.Value));
    }

    [Fact]
    public void A_watched_ad_does_nothing_to_a_cell_whose_item_changed_meanwhile()
    {
        var cell = new FakePanelCell(_f.Make<Item>("bubble_ad", i => { i.IsBubble = true; i.BubbleEndAt = _f.Now + 30; }));
        _f.Actions.Act(cell, _f.Build(cell.Item).Find(InfoPanelButtonKind.AddTitle)!.Value);
        // The cell is emptied between the request and the answer, so the ad comes back to an item
        // that is no longer there.
        cell.ShowEmptied(new Hearthmerge.Game.Board.Model.BoardModel(_f.State).Empty(cell.Item), false);
        _f.AdPlayer.Answer(AdOutcome.Watched);
        Assert.DoesNotContain(InfoPanelActions.AdWatchedEvent, _f.Analytics.Names);
    }

    [Fact]
    public void Speed_up_charges_the_price_shown_and_short_of_gems_changes_nothing()
    {
        _f.Player.PlayerInfo.SourceFreeCooldownLeft = 0;
        var cell = new FakePanelCell(_f.Make<Source>("machine", i => { i.CooldownEndAt = _f.Now + 120; i.Cooldown = 60; }));
        var gems = _f.Build(cell.Item).Find(InfoPanelButtonKind.Gem)!.Value;

        // The offer costs 10 gems, so 9 is one short. The refusal leaves the recharge running.
        _f.Player.PlayerResources.Gems.Value = 9;
        Assert.False(_f.Actions.Act(cell, gems));
        Assert.True(cell.Item.IsOnCooldown);

        _f.Player.PlayerResources.Gems.Value = 100;
        // Half of the 120 seconds pass after the offer was built. The charge is still 10, from 100
        // to 90, because the price comes from the offer and is not worked out again.
        _f.Clock.UtcNow = _f.Clock.UtcNow.AddSeconds(60);
        Assert.True(_f.Actions.Act(cell, gems));
        Assert.Equal(90, _f.Player.PlayerResources.Gems.Value);
        Assert.False(cell.Item.IsOnCooldown);
    }

    [Fact]
    public void Free_speed_ups_run_out_then_gems_are_offered()
    {
        var source = _f.Make<Source>("machine", i => i.Cooldown = 60);
        var cell = new FakePanelCell(source);
        // A new player has two free speed-ups. While one is left, Free is the sole offer, hence
        // Single.
        for (int i = 0; i < 2; i++)
        {
            source.CooldownEndAt = _f.Now + 60;
            var free = Assert.Single(_f.Build(source).Offers);
            Assert.True(_f.Actions.Act(cell, free));
            Assert.False(source.IsOnCooldown);
        }
        source.CooldownEndAt = _f.Now + 60;
        Assert.True(_f.Build(source).Has(InfoPanelButtonKind.Gem));
        Assert.Equal(0, _f.Player.PlayerInfo.SourceFreeCooldownLeft);
    }

    [Fact]
    public void Unlock_takes_the_gems_and_clears_the_lock()
    {
        var cell = new FakePanelCell(_f.Make<Item>("cake_1", i => i.IsDisabled = true));
        Assert.True(_f.Actions.Act(cell, _f.Build(cell.Item).Find(InfoPanelButtonKind.Gem)!.Value));
        Assert.Equal((95, false), (_f.Player.PlayerResources.Gems.Value, cell.Item.IsDisabled));
        // Sorted by the button's enum value, so the check does not depend on the order in which
        // offers are built. With the lock gone, the item can be sold.
        Assert.Equal("Star,Gem", string.Join(",", _f.Build(cell.Item).Offers.Select(o => o.Button).OrderBy(b => b)));
    }
}
