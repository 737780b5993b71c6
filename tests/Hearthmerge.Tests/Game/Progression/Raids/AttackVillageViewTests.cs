/*
 * Plays raids through their screen at 30 frames a second and checks what digs do to the shovels,
 * the coins and the result screen. The constructor puts the raid view and the result view under
 * one root, with the same signals and view models, and hides both. Open first begins the raid in
 * the rules and then fires the shovel signal that brings the village up. The rolls come from a
 * fixed queue, so the order in which the raid draws them decides what each dig finds.
 */
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Progression.Raids;
using Hearthmerge.Tests.Game.Board.Rules;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Progression.Raids;

/// <summary>The raid screen on a stepped clock: taps on its points while a shield hit still plays.</summary>
public sealed class AttackVillageViewTests : IDisposable
{
    private readonly SchedulerFixture _scheduler = new();
    private readonly ViewModel _views = new();
    private readonly PopupViewModel _popups = new();
    // The village, four points and four coin indexes and the owner all roll 0, then the first dig rolls a shield.
    private readonly RaidFixture _f = new(new QueuedRandom(0, 0, 0, 0, 0, 0, 0, 0, 0, 0, 0));
    private readonly AttackVillageView _view;
    private readonly VillageAttackEndView _end;

    public AttackVillageViewTests()
    {
        var root = _scheduler.Host.Root;
        _view = root.Add(new AttackVillageView(_f.Raid, new UpgradableEntityList(), _ => null, new NamedSprites()));
        _view.Init(_scheduler.Signals, _views, _popups);
        // Both views are initialized first and then hidden, so a later active state means that the
        // raid or its result opened them.
        _view.SetActive(false);
        _end = root.Add(new VillageAttackEndView(null));
        _end.Init(_scheduler.Signals, _views, _popups);
        _end.SetActive(false);
        _scheduler.Host.RunFrames(2);
    }

    public void Dispose() => _scheduler.Dispose();

    /// <summary>
    /// Cuts to whole frames: 0.5 seconds gives 15. The small margins callers add to a delay cover
    /// the fraction lost here.
    /// </summary>
    private void Run(float seconds) => _scheduler.Host.RunFrames((int)(seconds * 30), 1f / 30f);

    /// <summary>
    /// TryBegin has to succeed before the signal is fired, since the screen shows the raid that the
    /// rules hold. The run then passes the curtain, so callers get a village whose points can be
    /// dug.
    /// </summary>
    private void Open(int level)
    {
        Assert.True(_f.Raid.TryBegin(level));
        _scheduler.Signals.Fire(new CollectShovelSignal(Sprite.Solid("shovel", Hearthmerge.Engine.Core.Color.White, new Vector2(8, 8)),
            1, new Vector2(300, 900), level));
        Run(AttackVillageView.CurtainDelay + 0.2f);
        Assert.True(_view.ShowsVillage);
    }

    [Fact]
    public void A_one_dig_shovel_that_hits_a_shield_digs_nothing_more_while_the_hit_plays_and_the_result_opens_once()
    {
        // Without this the dig would not meet a shield; the second test leaves it off and digs up
        // gold.
        _f.ShieldsUnlocked = true;
        Open(3);
        Assert.Equal(1, _view.ShownShovels);
        var points = _view.GetAttackPoints();

        _view.DigPoint(points[0]);
        Assert.True(_view.ShowsBrokenShield);
        // Still inside the 0.8 seconds before the shovel icon goes: more taps dig nothing.
        foreach (var point in points.Skip(1)) point.Click();
        // Tries the direct call as well as the click, so the refusal cannot rest on the click
        // handling alone.
        foreach (var point in points.Skip(1)) _view.DigPoint(point);
        Assert.All(points.Skip(1), p => Assert.False(p.IsDug));
        Assert.Equal(0, _f.Raid.Lives);

        Run(AttackVillageView.ShieldDigDelay + 0.1f);
        Assert.Equal(0, _view.ShownShovels);
        Run(AttackVillageView.ResultDelay + 1f);
        Assert.True(_end.ActiveSelf);
        Assert.False(_end.ShowsSuccess);
        // Three more seconds let a second result or a late dig show itself: the used shovel and
        // the analytics event must still count one.
        Run(3f);
        Assert.Equal(1, _f.Data.Prefs.GetShovelsLevel3UsedOnVillage());
        Assert.Single(_f.Data.Analytics.Events, e => e.Name == VillageRaid.AttackVillageEvent);
    }

    [Fact]
    public void The_screen_shows_the_owner_and_the_coins_as_each_dig_lands()
    {
        // From zero, the balance after one dig equals that point's gold, so the two can be
        // compared directly.
        _f.Coins = 0;
        Open(4);
        Assert.EndsWith(VillageRaid.TreasureSuffix, _view.UserNameText);
        Assert.Equal(_f.Raid.OwnerTotal.ToString(System.Globalization.CultureInfo.InvariantCulture), _view.UserScoreText);
        var rich = _view.GetAttackPoints().First(p => p.GoldValue > 0);

        _view.DigPoint(rich);

        Assert.Equal(rich.GoldValue, _f.Coins);
        Assert.Equal(rich.GoldValue.ToString(System.Globalization.CultureInfo.InvariantCulture), _view.CoinsText);
        // A level 4 shovel has another dig left after this one, so the result screen must not open
        // yet.
        Assert.Equal(1, _view.ShownShovels);
        Assert.False(_end.ActiveSelf);
    }
}
