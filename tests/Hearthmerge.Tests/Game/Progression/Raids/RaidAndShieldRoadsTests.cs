/*
 * Plays shovels and merged shields off the board in the whole game, interrupts the animation that
 * follows, and compares the board, coins and counters after the next start. Place puts an item on
 * a free cell, UseShovel or a drop sends it away, and Leave ends the game by a quit or a crash and
 * starts it again. Quitting settles what was under way, while a crash falls back to the last save,
 * so the two expect different results. Settle has to run before the item is used when a test
 * counts on the crash save holding it.
 */
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Progression.Raids;
using Hearthmerge.Game.Progression.Shields;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Progression.Raids;

/// <summary>
/// The three roads by which a raid or a shield item leaves the board, played in the whole game on a stepped clock,
/// with a quit or a crash in the middle of the animation: the item never goes without its reward.
/// </summary>
public sealed class RaidAndShieldRoadsTests : IDisposable
{
    private readonly CompletionGame _g = new(villages: 3);

    public void Dispose() => _g.Dispose();

    public enum Leaving
    {
        Quit,
        Crash,
    }

    /// <summary>
    /// Tap and AttackButton use up one level 4 shovel; MergedTopShovel drags one level 4 shovel
    /// onto another, and the merge itself starts the raid.
    /// </summary>
    public enum Road
    {
        Tap,
        AttackButton,
        MergedTopShovel,
    }

    /// <summary>
    /// Looked up at each use, so after Leave has started the game again it gives the board of the
    /// running scene.
    /// </summary>
    private GameBoardGridControllers Board => _g.Scene<GameBoardGridControllers>();

    /// <summary>
    /// Counts in the board state rather than in the views, so an item still flying across the
    /// screen is not counted.
    /// </summary>
    private int OnBoard(string id) => _g.State.BoardState.Values.Count(v => v.ItemId == id);

    /// <summary>
    /// Takes the first empty slot that is not busy and returns its cell for the later tap or drop.
    /// First throws when no such slot is left.
    /// </summary>
    private IBoardCell Place(string id)
    {
        var cell = Board.GetGameBoardGridView()!.Cells.First(c => c.Item is EmptySlot { IsBusy: false });
        Assert.NotNull(Board.CreateItem(null, cell, id, false));
        return cell;
    }

    /// <summary>Lets the save loop write what was just placed, so a crash has it in the save.</summary>
    private void Settle() => _g.Host.RunFrames(60, CompletionGame.FrameSeconds);

    private void Leave(Leaving leaving)
    {
        if (leaving == Leaving.Quit) _g.Quit();
        else _g.Crash();
        _g.Start();
    }

    private void UseShovel(Road road)
    {
        switch (road)
        {
            case Road.Tap:
                Assert.Equal(TapOutcome.Collected, Board.Rules!.Taps.Click(Place("shovel_lvl4")));
                break;
            case Road.AttackButton:
                var cell = Place("shovel_lvl4");
                // Wraps the placed item's own view in a panel cell, so the action runs on that
                // item without the panel being opened.
                var panel = new ItemViewPanelCell((ItemView)cell.Node);
                Assert.True(_g.Scene<InfoPanelController>().Actions.Act(panel,
                    new PanelOffer(InfoPanelButtonKind.Attack, PanelAction.ShovelAttack, "", "")));
                break;
            case Road.MergedTopShovel:
                var drag = Place("shovel_lvl4");
                var drop = Place("shovel_lvl4");
                Board.Rules!.Drops.OnEndDrag(drag, drop);
                break;
        }
    }

    [Theory]
    [InlineData(Road.Tap, Leaving.Quit)]
    [InlineData(Road.Tap, Leaving.Crash)]
    [InlineData(Road.AttackButton, Leaving.Quit)]
    [InlineData(Road.AttackButton, Leaving.Crash)]
    [InlineData(Road.MergedTopShovel, Leaving.Quit)]
    [InlineData(Road.MergedTopShovel, Leaving.Crash)]
    public void A_shovel_that_left_the_board_has_its_raid_across_a_quit_or_none_of_it_across_a_crash(Road road, Leaving leaving)
    {
        _g.Start();
        int coins = _g.Player.PlayerResources.Tokens.Value;
        UseShovel(road);
        Assert.True(_g.Scene<VillageRaid>().IsRunning);
        // No level 5 shovel may remain either: on the merge road the result goes straight into the
        // raid instead of landing on the board.
        Assert.Equal(0, OnBoard("shovel_lvl4") + OnBoard("shovel_lvl5"));
        // Mid-flight: the shovel is on its way to the middle of the screen.
        _g.Host.RunFrames(10, CompletionGame.FrameSeconds);
        var raid = _g.One<AttackVillageView>();
        Assert.True(raid.ActiveSelf);

        Leave(leaving);

        int shovels = OnBoard("shovel_lvl4") + OnBoard("shovel_lvl5");
        // Both levels are added up so that one check serves the single shovels and the merged one.
        int counted = _g.Prefs.GetShovelsLevel4UsedOnVillage() + _g.Prefs.GetShovelsLevel5UsedOnVillage();
        if (leaving == Leaving.Quit)
        {
            // The raid was dug out as the app left: no shovel, its coins, and the shovel counted once.
            Assert.Equal(0, shovels);
            Assert.True(_g.Player.PlayerResources.Tokens.Value > coins);
            Assert.Equal(1, counted);
        }
        else
        {
            // Saving stood still through the raid: the save from before it still holds what was used.
            Assert.Equal(coins, _g.Player.PlayerResources.Tokens.Value);
            // The number of shovels is not checked here, because nothing waited for a save between
            // placing and using them. The settled case has its own test below.
            Assert.Equal(0, counted);
        }
        Assert.False(_g.One<AttackVillageView>().ActiveSelf);
        Assert.False(GlobalConstants.SaveGate.IsHeld);
    }

    [Fact]
    public void A_shovel_tapped_with_settled_save_then_crashed_mid_raid_is_back_on_the_board()
    {
        _g.Start();
        var cell = Place("shovel_lvl4");
        // Without this the save might not hold the shovel yet, and its return after the crash
        // could not be expected.
        Settle();
        int coins = _g.Player.PlayerResources.Tokens.Value;
        Assert.Equal(TapOutcome.Collected, Board.Rules!.Taps.Click(cell));
        _g.Host.RunFrames(90, CompletionGame.FrameSeconds);

        _g.Crash();
        _g.Start();

        Assert.Equal(1, OnBoard("shovel_lvl4"));
        Assert.Equal(coins, _g.Player.PlayerResources.Tokens.Value);
    }

    [Fact]
    public void A_shovel_of_a_level_without_a_raid_stays_on_the_board()
    {
        _g.Start();
        var cell = Place("shovel_lvl2");
        // Nothing is the outcome for a shovel whose level has no raid: the item keeps its cell and
        // no raid begins.
        Assert.Equal(TapOutcome.Nothing, Board.Rules!.Taps.Click(cell));
        Assert.Equal("shovel_lvl2", cell.Item.ItemId);
        Assert.False(_g.Scene<VillageRaid>().IsRunning);
        Assert.False(_g.One<AttackVillageView>().ActiveSelf);
    }

    [Theory]
    [InlineData(1, Leaving.Quit)]
    [InlineData(1, Leaving.Crash)]
    [InlineData(3, Leaving.Quit)]
    [InlineData(3, Leaving.Crash)]
    public void A_merged_shield_is_counted_or_its_energy_lands_across_a_quit_mid_animation(int shieldsBefore, Leaving leaving)
    {
        _g.Start();
        // With 1 shield there is room, so the merged one is counted; with 3 the counter is full
        // and the shield breaks into an energy item.
        _g.Player.PlayerResources.Shields.Value = shieldsBefore;
        var drag = Place("shield_2");
        var drop = Place("shield_2");
        int energy = OnBoard(GlobalConstants.ItemsId.Energy3);
        // Saves the two shields together with the counter, which gives the crash cases a known
        // state to return to.
        Settle();
        Board.Rules!.Drops.OnEndDrag(drag, drop);
        // The merged shield_3 never rests on the board: both cells are free of shields as soon as
        // the drop returns.
        Assert.Equal(0, OnBoard("shield_2") + OnBoard("shield_3"));
        _g.Host.RunFrames(30, CompletionGame.FrameSeconds);
        Assert.True(_g.One<ShieldCollectPopupView>().ActiveSelf);

        Leave(leaving);

        bool full = shieldsBefore >= GlobalConstants.MaxShields;
        int shields = _g.Player.PlayerResources.Shields.Value;
        int energyNow = OnBoard(GlobalConstants.ItemsId.Energy3);
        int shieldItems = OnBoard("shield_2");
        if (!full)
        {
            // Counted in the step the shield left, so even a crash's save has both halves (or neither).
            Assert.True((shields, shieldItems) is (2, 0) or (1, 2), $"{shields} shields, {shieldItems} shield items");
            Assert.Equal(energy, energyNow);
        }
        else if (leaving == Leaving.Quit)
        {
            Assert.Equal((3, 0, energy + 1), (shields, shieldItems, energyNow));
        }
        else
        {
            // The break held saving: the save still has the two shields that were merged.
            Assert.Equal((3, 2, energy), (shields, shieldItems, energyNow));
        }
        Assert.False(GlobalConstants.SaveGate.IsHeld);
    }

    [Fact]
    public void The_energy_of_a_broken_shield_never_replaces_an_item_that_took_its_cell_meanwhile()
    {
        _g.Start();
        _g.Player.PlayerResources.Shields.Value = GlobalConstants.MaxShields;
        var drag = Place("shield_2");
        var drop = Place("shield_2");
        int energy = OnBoard(GlobalConstants.ItemsId.Energy3);
        Board.Rules!.Drops.OnEndDrag(drag, drop);
        // Takes the drop cell if the merge emptied it, otherwise the drag cell, and fills it with
        // a bear while the shield still breaks. The energy then has to find another cell.
        var taken = drop.Item is EmptySlot ? drop : drag;
        Assert.NotNull(Board.CreateItem(null, taken, "bear", false));
        var popup = _g.One<ShieldCollectPopupView>();
        Assert.True(popup.ShowsFullText || popup.ActiveSelf);

        _g.RunUntil(() => !popup.ActiveSelf, "the shield popup closed", 12f);

        // The bear stays, there is one more energy item elsewhere on the board, and the full
        // counter does not go above its maximum.
        Assert.Equal("bear", taken.Item.ItemId);
        Assert.Equal(energy + 1, OnBoard(GlobalConstants.ItemsId.Energy3));
        Assert.Equal(GlobalConstants.MaxShields, _g.Player.PlayerResources.Shields.Value);
        Assert.False(GlobalConstants.SaveGate.IsHeld);
    }
}
