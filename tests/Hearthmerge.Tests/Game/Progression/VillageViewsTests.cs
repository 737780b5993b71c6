/*
 * Runs the village page, progress bar, upgrades popup and out-of-coins popup together on a
 * headless host, to check that clicks reach the upgrade rules and that the views follow the
 * results. Each test describes a village, sets saved numbers and coins, and calls Build, which
 * mounts the views and runs the first frames. It then clicks buttons and steps the host's time so
 * that animations can finish. All views share one Upgrades object, signal source and pair of view
 * models. Coins and saved numbers change at the tap, while the bar and pictures catch up later, so
 * tests look both before and after stepping.
 */
using System.Numerics;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Tests.Game.Core;
using static Hearthmerge.Tests.Game.Progression.ProgressionFixture;

namespace Hearthmerge.Tests.Game.Progression;

public sealed class VillageViewsTests : IDisposable
{
    private readonly SchedulerFixture _scheduler = new();
    private readonly ProgressionFixture _f = new();
    private readonly ViewModel _views = new();
    private readonly PopupViewModel _popups = new();
    private UpgradableItemsView _page = null!;
    private ProgressBar _bar = null!;
    private UpgradesPopupView _popup = null!;
    private OutOfCoinsView _outOfCoins = null!;
    /// <summary>
    /// Counts how often the bar raised Filled, so a test can tell one raise from none or a repeat.
    /// </summary>
    private int _filled;

    public void Dispose()
    {
        _f.Dispose();
        _scheduler.Dispose();
    }

    /// <summary>
    /// Call this after the village and its saved numbers are set, because the views already show
    /// them when it returns. Both popups are switched off before Init so that they start hidden.
    /// </summary>
    private void Build()
    {
        var root = _scheduler.Host.Root;
        // The steps' stars fly through it; the bar grows when a star lands.
        root.Add(new Hearthmerge.Game.Screens.Effects.ParticlesManager(_scheduler.Signals));
        _page = root.Add(new UpgradableItemsView(_f.Upgrades, _f.Sprites));
        _page.Stretch();
        _page.Init(_scheduler.Signals, _views, _popups);
        _bar = root.Add(new ProgressBar(_f.Upgrades, _f.Data.Prefs));
        _bar.AnchorAt(0.5f, 0.05f);
        _bar.Init(_scheduler.Signals, _views, _popups);
        // Subscribed before the first frames run, so that a village restored as complete is
        // counted too.
        _bar.Filled += () => _filled++;
        _popup = root.Add(new UpgradesPopupView(_f.Upgrades, _f.Sprites));
        _popup.SetActive(false);
        _popup.Init(_scheduler.Signals, _views, _popups);
        _outOfCoins = root.Add(new OutOfCoinsView());
        _outOfCoins.SetActive(false);
        _outOfCoins.Init(_scheduler.Signals, _views, _popups);
        _scheduler.Host.RunFrames(2);
    }

    private UpgradableItemView Item(int i) => _page.GetUpgradableItemViewList()[i];

    /// <summary>
    /// The first click opens the building's details, where the upgrade button is. Asserting both
    /// results makes a test stop at a click that was not taken.
    /// </summary>
    private void Buy(int i)
    {
        Assert.True(Item(i).ShowInfoButton.Click());
        Assert.True(Item(i).UpgradeButton.Click());
    }

    [Fact]
    public void The_village_page_builds_its_buildings_under_a_given_parent_and_draws_them()
    {
        _f.WithVillage(1, Entity(1, 2, 5, 10), Entity(3, 1, 5));
        _f.Saved[0] = 2;
        Build();

        var renderer = (HeadlessRenderer)_scheduler.Host.Backend.Renderer;
        Assert.Equal(2, _page.GetUpgradableItemViewList().Count);
        Assert.True(renderer.TrianglesDrawn > 0);
        Assert.Contains("1/3", renderer.TextsInFrame);
        // Saved number 2 means one step done out of 2 + 1 = 3 in the village. The picture is that
        // of the last step taken, number 2 - 1 = 1.
        Assert.Equal(("house_1", 1), (Item(0).PictureSpriteName, Item(0).ColoredStars));
        Assert.Same(_page, _views.Find(UpgradableItemsView.RegistryName));
    }

    [Fact]
    public void A_bought_step_is_paid_at_the_tap_and_lands_on_the_progress_bar_when_its_star_does()
    {
        _f.WithVillage(1, Entity(1, 2, 5, 10), Entity(3, 1, 5));
        _f.Coins = 20;
        Build();

        Buy(0);
        // A second tap while the step still plays is not a second purchase, though the coins would cover it.
        Item(0).UpgradeButton.Click();

        Assert.Equal(15, _f.Coins);
        Assert.True(Item(0).IsUpgrading);
        // The coins are gone already, but the bar must wait for the star and still stands at 0.
        Assert.Equal(0, _bar.Value);

        // Three seconds cover the whole step animation and the star's flight, after which the item
        // accepts taps again. The 15 coins left cover the next price of 10, so its face shows as
        // available.
        _scheduler.Host.Step(3f);
        Assert.Equal(("1/3", "house_1", 1), (_bar.LevelText, Item(0).PictureSpriteName, Item(0).ColoredStars));
        Assert.False(Item(0).IsUpgrading);
        Assert.Equal("10", Item(0).PriceText);
        Assert.True(Item(0).ShowsAvailableFace);

        // The coins fall below the next price: the face greys at once.
        _f.Coins = 9;
        _scheduler.Host.RunFrames(1);
        Assert.False(Item(0).ShowsAvailableFace);
    }

    [Fact]
    public void Too_few_coins_open_the_out_of_coins_popup_and_spend_nothing()
    {
        _f.WithVillage(1, Entity(1, 2, 50, 50));
        _f.Coins = 20;
        Build();

        Buy(0);

        Assert.True(_outOfCoins.ActiveSelf);
        Assert.Equal(20, _f.Coins);
        Assert.Equal(1, _f.Saved[0]);
        // A refused purchase also closes the details, so the out-of-coins popup is not left with
        // an open price behind it.
        Assert.False(Item(0).DetailsOpen);
    }

    [Fact]
    public void The_last_step_fills_the_progress_and_the_next_building_opens_after_it()
    {
        _f.WithVillage(1, Entity(1, 1, 5), Entity(2, 1, 5));
        _f.Coins = 10;
        Build();
        // Village 1 keeps one building open at a time, so the second waits until the first is
        // complete.
        Assert.False(Item(1).IsOpen);

        Buy(0);
        _scheduler.Host.Step(3f);
        Assert.True(Item(1).IsOpen);
        Buy(1);
        _scheduler.Host.Step(3f);

        // Two steps of two are done, and Filled came once: the first building's completion did not
        // raise it.
        Assert.Equal((2, 2, 1), (_bar.Value, _bar.Max, _filled));
        Assert.True(_f.Upgrades.IsVillageComplete);
    }

    [Fact]
    public void A_start_that_restores_every_step_done_fills_the_progress_unless_the_content_ran_out()
    {
        _f.WithVillage(1, Entity(1, 1, 5));
        // Number 1 + 1 = 2 is complete, so the only step is already done when the views start.
        _f.Saved[0] = 2;
        Build();
        Assert.Equal(1, _filled);

        _f.Data.Prefs.SaveOutOfContent(true);
        // Loading again with every step done would fill the bar a second time; the saved
        // out-of-content mark holds it back, so the count stays at 1.
        _f.Upgrades.Load(freshVillage: false);
        Assert.Equal(1, _filled);
    }

    [Fact]
    public void A_tap_on_the_bare_page_closes_the_details()
    {
        _f.WithVillage(1, Entity(1, 2, 5, 10));
        Build();
        Item(0).ShowInfoButton.Click();
        // Lets the details finish opening, so the next click tests closing and not an interrupted
        // opening.
        _scheduler.Host.Step(0.3f);
        Assert.True(Item(0).DetailsOpen);

        ((HeadlessBackend)_scheduler.Host.Backend).Input.Click(new Vector2(10, 10));
        _scheduler.Host.Step(0.5f);

        Assert.False(Item(0).DetailsOpen);
        Assert.True(Item(0).ShowInfoButton.ActiveSelf);
    }

    [Fact]
    public void Popup_tiles_show_one_picture_two_pictures_or_the_complete_mark()
    {
        _f.WithVillage(3, Entity(1, 4, 5, 5, 5, 5), Entity(10, 4, 5, 5, 5, 5), Entity(20, 2, 5, 5));
        _f.Village = 3;
        // The three tiles cover the three cases. Building 0 has no step done and shows only the
        // next picture, 1. Building 1 is at 10 + 2 = 12 and shows the last picture, 11, beside the
        // next, 12. Building 2 is at 20 + 2 = 22, complete, and shows only its last picture, 21.
        _f.Saved[0] = 1;
        _f.Saved[1] = 12;
        _f.Saved[2] = 22;
        _f.Coins = 3;
        Build();

        _popup.Show();
        var tiles = _popup.GetUpgradeEntities();

        Assert.Equal("Village 3", _popup.Title);
        Assert.Equal(new[] { "house_1" }, tiles[0].PictureNames);
        Assert.Equal(new[] { "house_11", "house_12" }, tiles[1].PictureNames);
        Assert.Equal(new[] { 0, 1 }, tiles[1].ColoredStars);
        // Two stars are coloured for two steps done, and the one line between them; all four stars
        // stay active, one per step.
        Assert.Equal(new[] { 0 }, tiles[1].ColoredLines);
        Assert.Equal(4, tiles[1].ActiveStars);
        // Three coins are below the price of 5, so the tile offers the disabled button.
        Assert.True(tiles[1].ShowsDisabledGo);
        Assert.Equal(new[] { "house_21" }, tiles[2].PictureNames);
        Assert.True(tiles[2].ShowsComplete);
        Assert.False(tiles[2].ShowsGo || tiles[2].ShowsDisabledGo);
    }

    [Fact]
    public void A_tiles_go_button_buys_one_step_of_its_own_building_or_sends_to_the_out_of_coins_popup()
    {
        // Two buildings share a first upgrade number: only the tapped one may move.
        _f.WithVillage(2, Entity(1, 2, 5, 5), Entity(1, 2, 30, 30));
        _f.Village = 2;
        _f.Coins = 20;
        Build();

        _popup.Show();
        // With 20 coins the price of 30 is out of reach. The tap on the disabled button still has
        // an effect: it swaps this popup for the out-of-coins one.
        _popup.GetUpgradeEntities()[1].DisabledGoButton.Click();
        Assert.True(_outOfCoins.ActiveSelf);
        Assert.False(_popup.ActiveSelf);
        Assert.Equal(20, _f.Coins);

        _outOfCoins.Hide();
        _popup.Show();
        _popup.GetUpgradeEntities()[0].GoButton.Click();
        Assert.False(_popup.ActiveSelf);
        Assert.Equal(15, _f.Coins);
        // Building 0 moves from 1 to 2 for 5 coins. Building 1 keeps its 1, which shows that
        // purchases go by the building's index and not by its upgrade number.
        Assert.Equal(new Dictionary<int, int> { [0] = 2, [1] = 1 }, _f.Saved);
    }
}
