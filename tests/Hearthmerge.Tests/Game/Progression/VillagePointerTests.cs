/*
 * Plays the village screen of the whole game with taps sent through the pointer, covering upgrades
 * from a building or from the popup list, the popup for missing coins and the reward box. Most
 * tests set the coin balance first, tap, then let time pass, because a step's star has to fly
 * before the bar counts it. Project-wide objects such as the player's data come from
 * `Game.Project`, while the village's upgrades belong to the current scene. The helper properties
 * look their object up on each use, so they follow the running game.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Screens.Sound;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Startup;
using Hearthmerge.Tests.Game.Hosting;

namespace Hearthmerge.Tests.Game.Progression;

/// <summary>
/// The village as the player reaches it: the whole game scene, and taps that go through the pointer, so anything
/// laid over the buildings or the popups' buttons takes the tap from them as it would in the window.
/// </summary>
public sealed class VillagePointerTests : IDisposable
{
    private readonly GameTestHost _shipped = new();

    public void Dispose() => _shipped.Dispose();

    private GameBootstrap Game => _shipped.Game;

    private EngineHost Host => _shipped.Host;

    private T One<T>() where T : class => _shipped.One<T>();

    /// <summary>
    /// Coins are the player's `Tokens` resource. Writing here sets the balance outright, without
    /// earning or spending.
    /// </summary>
    private int Coins
    {
        get => Game.Project.Resolve<PlayerData>().PlayerResources.Tokens.Value;
        set => Game.Project.Resolve<PlayerData>().PlayerResources.Tokens.Value = value;
    }

    private UpgradableItemView FirstBuilding => One<UpgradableItemsView>().GetUpgradableItemViewList()[0];

    private void Tap(Node node) => _shipped.Click(node);

    private Node Picture(UpgradableItemView building) => building.FindChild("Picture")!;

    public static TheoryData<bool> ThroughPlusOrPicture => new() { true, false };

    [Theory]
    [MemberData(nameof(ThroughPlusOrPicture))]
    public void A_tap_on_a_building_and_then_on_its_price_buys_a_step_the_bar_and_the_picture_show(bool throughPlus)
    {
        var building = FirstBuilding;
        int price = building.Entity.NextPrice;
        // Three coins more than the price, so an exact charge leaves 3 and not merely some smaller
        // amount.
        Coins = price + 3;
        // The picture before the first step, kept to show that the purchase changes it.
        string? site = building.PictureSpriteName;

        Tap(throughPlus ? building.ShowInfoButton : Picture(building));
        Assert.True(building.DetailsOpen);
        Tap(building.UpgradeButton);
        // Long enough for the upgrade to end and its star to land; the bar would still read 0
        // right after the tap.
        Host.Step(3f);

        var bar = One<ProgressBar>();
        Assert.Equal(3, Coins);
        Assert.Equal(1, building.Entity.State.StepsDone);
        Assert.Equal($"1/{bar.Max}", bar.LevelText);
        Assert.Equal(1, building.ColoredStars);
        Assert.NotEqual(site, building.PictureSpriteName);
        Assert.False(building.IsUpgrading);
    }

    [Theory]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    public void In_a_later_village_every_open_building_price_takes_the_tap_over_its_close_neighbours(int village)
    {
        // The villages are loaded one after another up to the wanted number, so the content must
        // reach at least that far.
        var theme = _shipped.Resolve<ThemeController>();
        while (theme.Village < village) theme.LoadNextVillage();
        Host.Step(1f);
        One<VillageListPopupView>().OpenNewVillage();
        Host.Step(1f);
        // What greets each village moved through (the piggy bank among it) is closed first, as a player would.
        for (int i = 0; i < 20; i++)
        {
            // Time passes before each look, so a popup that appears only after another has closed
            // is found too. Twenty passes are the limit.
            Host.Step(1f);
            var shown = _shipped.Root.DescendantsOfType<PopupViewBase>().LastOrDefault(p => p.ActiveInHierarchy && p.BlocksRaycasts);
            if (shown == null) break;
            shown.Hide();
        }
        // Comparing names rather than a count makes a failure say which popup still covers the
        // village.
        Assert.Empty(_shipped.Root.DescendantsOfType<PopupViewBase>().Where(p => p.ActiveInHierarchy && p.BlocksRaycasts).Select(p => p.Name));
        var upgrades = _shipped.Resolve<VillageUpgrades>();
        // `ToList` fixes the set before anything is bought, so purchases in the loop cannot change
        // which buildings are visited.
        var open = One<UpgradableItemsView>().GetUpgradableItemViewList().Where(b => upgrades.IsOpen(b.Index)).ToList();
        Assert.NotEmpty(open);

        foreach (var building in open)
        {
            Coins = building.Entity.NextPrice;
            // A building whose details are already showing is not tapped again.
            if (!building.DetailsOpen) Tap(Picture(building));
            Assert.True(building.DetailsOpen);
            // Asks what a pointer at the button's centre would meet. The button or a direct child
            // of it is fine; a neighbour's node or nothing at all fails with the building's index.
            var hit = Host.Tree.Raycast(building.UpgradeButton.CanvasCenter);
            Assert.True(hit == building.UpgradeButton || hit?.Parent == building.UpgradeButton, $"the price of building {building.Index} lies under {hit?.Parent?.Name}");
            Tap(building.UpgradeButton);
            Host.Step(3f);
            Assert.Equal(0, Coins);
            // The village was freshly loaded, so each building goes from no steps to one.
            Assert.Equal(1, building.Entity.State.StepsDone);
        }
    }

    [Fact]
    public void A_price_the_coins_do_not_cover_opens_the_out_of_coins_popup_and_spends_nothing()
    {
        var building = FirstBuilding;
        // One coin short is the closest case that must still be refused.
        Coins = building.Entity.NextPrice - 1;

        Tap(building.ShowInfoButton);
        Tap(building.UpgradeButton);

        Assert.True(One<OutOfCoinsView>().ActiveSelf);
        Assert.Equal(building.Entity.NextPrice - 1, Coins);
        Assert.Equal(0, building.Entity.State.StepsDone);

        // Its play button takes the player to the board, where coins are earned.
        Tap(One<OutOfCoinsView>().PlayButton);
        Host.Step(1f);
        Assert.False(One<OutOfCoinsView>().ActiveSelf);
        // A scroll position of 1 is the board's end of the main screen, compared to two decimals.
        Assert.Equal(1f, One<MainScreenView>().ScrollX, 2);
        Assert.True(GlobalProperties.IsOnGameBoard.Value);
    }

    [Fact]
    public void The_upgrades_button_opens_a_centred_list_of_every_building_and_a_tile_buys_its_step()
    {
        var upgrades = Game.Scenes.Current!.Container.Resolve<VillageUpgrades>();
        int price = upgrades.Entities[0].NextPrice;
        Coins = price;

        Tap(One<MainScreenView>().UpgradePopupButton);
        var popup = One<UpgradesPopupView>();
        Assert.True(popup.ActiveSelf);
        // The popup may hold tiles it does not show, so the inactive ones are left out before
        // counting.
        var tiles = popup.GetUpgradeEntities().Where(t => t.ActiveSelf).ToList();
        Assert.Equal(upgrades.Entities.Count, tiles.Count);
        // Compares the sequences in order, so tile 0 must belong to building 0; the purchase below
        // depends on that.
        Assert.Equal(upgrades.Entities.Select(e => e.ShownPrice.ToString()), tiles.Select(t => t.PriceText));
        // Every tile lies inside the panel, in its middle.
        var panel = popup.FindChild("Panel")!;
        foreach (var tile in tiles)
        {
            // Centres may differ by one unit across. Down the panel, each tile's centre must lie
            // within half the panel's height of the middle.
            Assert.Equal(panel.CanvasCenter.X, tile.CanvasCenter.X, 1f);
            Assert.InRange(tile.CanvasCenter.Y, panel.CanvasCenter.Y - popup.PanelSize.Y / 2, panel.CanvasCenter.Y + popup.PanelSize.Y / 2);
        }

        // The balance was set to exactly this building's price, so a purchase of anything costlier
        // would fail.
        Tap(tiles[0].GoButton);
        Host.Step(3f);

        Assert.False(popup.ActiveSelf);
        Assert.Equal(0, Coins);
        Assert.Equal(1, upgrades.Entities[0].State.StepsDone);
        Assert.Equal(1, One<ProgressBar>().Value);
    }

    [Fact]
    public void A_step_sends_a_star_to_the_upgrades_counter_whose_landing_alone_grows_the_bar_and_the_total()
    {
        var building = FirstBuilding;
        Coins = building.Entity.NextPrice;
        var player = Game.Project.Resolve<PlayerData>();
        var particles = One<MainScreenView>().Particles!;
        var bar = One<ProgressBar>();
        var played = new List<Audio>();
        // Both listeners are added before the taps, so no sound or landing of this step can be
        // missed.
        Game.Project.Resolve<SoundManager>().SoundPlayed += played.Add;
        var landed = new List<string>();
        Game.Project.Resolve<ISignalBus>().Subscribe<ItemUpgradeFinishedSignal>(() => landed.Add("landed"));

        Tap(building.ShowInfoButton);
        Tap(building.UpgradeButton);
        Assert.True(building.Burst.IsPlaying);
        // With the star in the air the step is bought but not yet counted: the bar, the total and
        // the finished signal all wait for the landing.
        Assert.True(Host.RunUntil(() => particles.Running > 0, 120));
        Assert.Equal(0, bar.Value);
        Assert.Equal(0, player.PlayerResources.TotalUpgrades.Value);
        Assert.Empty(landed);

        // A single star flies, so exactly one landing is heard, and the bar and the total each
        // grow by 1.
        Assert.True(Host.RunUntil(() => particles.Running == 0, 300));
        Assert.Equal(["landed"], landed);
        Assert.Equal(1, bar.Value);
        Assert.Equal(1, player.PlayerResources.TotalUpgrades.Value);
        Assert.Contains(Audio.Upgrade, played);
        Assert.Contains(Audio.Collect_hud, played);
        // The building's own buttons make no click; the main screen's do.
        Assert.DoesNotContain(Audio.Button_click, played);
        // Lets the rest of the upgrade play out before the main screen's button is tapped.
        Host.Step(2f);
        Tap(One<MainScreenView>().ToBoardButton);
        Assert.Contains(Audio.Button_click, played);
    }

    [Fact]
    public void The_village_reward_box_opens_its_info_with_the_village_rewards_and_a_tap_on_the_village_closes_it()
    {
        var bar = One<ProgressBar>();
        Assert.False(bar.RewardInfo.ActiveSelf);
        Tap(bar.RewardButton);
        Assert.True(bar.RewardInfo.ActiveInHierarchy);
        // The game starts in village 1, so the amounts shown are compared with that village's
        // entry in the content.
        var village = Game.Project.Resolve<VillageData>().GetVillageDataByID(1)!;
        Assert.Equal("x" + village.GemsAmount, bar.GemsAmountText);
        Assert.Equal("x" + village.EnergyAmount, bar.EnergyAmountText);
        Assert.NotNull(bar.RewardItemSprite);

        // This tap goes to the village behind the box rather than to the reward button, which
        // shows that the info closes without its own button.
        Tap(One<UpgradableItemsView>());
        Assert.False(bar.RewardInfo.ActiveInHierarchy);
    }
}
