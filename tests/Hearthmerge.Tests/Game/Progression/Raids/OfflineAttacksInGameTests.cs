/*
 * Checks what the start of the whole game does with the time since the last close. Each test
 * starts the game, writes coins and an old close stamp into the running game, quits and starts
 * again, so the second start settles the hours away. The village decides the outcome: at village 1
 * nothing is taken, at village 3 coins are stolen and a report opens.
 */
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Progression.Shields;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Progression.Raids;

/// <summary>The shield counter and the attacks while away, at the starts of the whole game.</summary>
public sealed class OfflineAttacksInGameTests : IDisposable
{
    private readonly CompletionGame _g = new(villages: 3);

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Reads the clock anew on each call, so two calls can differ by the seconds that passed
    /// between them.
    /// </summary>
    private static int HoursAgo(int hours) => (int)TimeHelper.CurUtcDateTimeInSec - hours * OfflineAttacks.SecondsPerHour;

    [Fact]
    public void Before_the_third_village_the_counter_is_hidden_and_nothing_attacks_but_the_stamp_is_kept()
    {
        _g.Start();
        _g.Prefs.CloseGameDataInSec.Value = HoursAgo(30);
        _g.Player.PlayerResources.Tokens.Value = 1000;
        _g.Quit();
        _g.Start();

        Assert.False(_g.One<ShieldView>().ActiveInHierarchy);
        Assert.Equal(1000, _g.Player.PlayerResources.Tokens.Value);
        Assert.False(_g.One<OfflineAttacksPopup>().ActiveSelf);
        _g.Host.RunFrames(11 * 30, CompletionGame.FrameSeconds);
        // The 30-hour-old stamp must have moved to about now; 15 seconds are allowed between the
        // last stamp and this check.
        Assert.InRange(_g.Prefs.CloseGameDataInSec.Value, HoursAgo(0) - 15, HoursAgo(0));
    }

    [Fact]
    public void From_the_third_village_a_day_away_steals_twice_reports_both_and_the_ad_gives_the_coins_back()
    {
        _g.Start();
        _g.State.ThemeState.Village.Value = 3;
        _g.Player.PlayerResources.Tokens.Value = 1000;
        // The test relies on Quit keeping this stamp, as the next start must still see 30 hours.
        _g.Prefs.CloseGameDataInSec.Value = HoursAgo(30);
        _g.Quit();
        _g.Start();

        // Each theft takes a tenth of what is left: 1000 loses 100, then 900 loses 90, which
        // leaves 810.
        Assert.Equal(810, _g.Player.PlayerResources.Tokens.Value);
        var counter = _g.One<ShieldView>();
        Assert.True(counter.ActiveSelf);
        Assert.Equal("0/3", counter.ShieldText);
        var popup = _g.One<OfflineAttacksPopup>();
        _g.RunUntil(() => popup.ActiveSelf, "the report");
        Assert.Equal(["-100", "-90"], popup.Lines.Select(l => l.StoleText));
        Assert.All(popup.Lines, l => Assert.EndsWith(OfflineAttacksPopup.AttackText, l.UserText));
        Assert.True(popup.ShowsAdButton);

        popup.ShowAd();
        _g.RunUntil(() => _g.Player.PlayerResources.Tokens.Value == 1000, "the coins given back");
        // Runs on after the coins are back to show that they are given only once.
        _g.Host.RunFrames(60, CompletionGame.FrameSeconds);
        Assert.Equal(1000, _g.Player.PlayerResources.Tokens.Value);
        Assert.False(popup.ShowsAdButton);
        Assert.Equal(0, popup.StolenCoins);
    }
}
