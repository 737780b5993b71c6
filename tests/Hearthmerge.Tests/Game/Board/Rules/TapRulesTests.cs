/*
 * Checks what a tap on a board cell does: select, produce, open a chest, collect, or buy a copy.
 * Each test builds a small RulesFixture, puts items into numbered slots, calls f.Rules.Taps and
 * then reads the board, the player's resources and the recorded texts, sounds, payouts and
 * screens. Selection and the produce event travel through the static GlobalProperties, so a test
 * sets or subscribes to them before it taps. Board sizes are chosen per test, because the count of
 * free cells often decides the outcome.
 */
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board.Rules;

public sealed class TapRulesTests
{
    [Fact]
    public void A_first_tap_selects_and_clears_the_acted_cell_a_second_acts()
    {
        using var f = new RulesFixture();
        var cake = f.Put(0, "cake_1");
        // Set beforehand so that the null check below proves Select cleared it, and not just that
        // nothing had ever written to it.
        GlobalProperties.ClickItemView.Value = cake;

        f.Rules.Taps.Select(cake);
        Assert.Same(cake, GlobalProperties.SelectedItemView.Value);
        Assert.Null(GlobalProperties.ClickItemView.Value);

        f.Rules.Taps.Click(cake);
        Assert.Same(cake, GlobalProperties.ClickItemView.Value);
    }

    // A 1 x 3 board: the producer in slot 0; "full" fills slots 1 and 2 with cakes.
    [Theory]
    [InlineData("machine", 0, false, false, TapOutcome.OutOfEnergy, 0)]
    [InlineData("machine", 1, false, false, TapOutcome.Produced, 0)]
    [InlineData("machine", 1, true, false, TapOutcome.BoardFull, 1)]
    [InlineData("machine", 1, false, true, TapOutcome.Recharging, 1)]
    [InlineData("machine", 0, true, true, TapOutcome.OutOfEnergy, 0)]
    [InlineData("auto", 0, false, false, TapOutcome.Produced, 0)]
    [InlineData("auto", 0, true, false, TapOutcome.BoardFull, 0)]
    [InlineData("auto", 0, false, true, TapOutcome.Recharging, 0)]
    public void Producing_needs_energy_room_and_taps(string producer, int energy, bool full, bool spent, TapOutcome expected, int energyAfter)
    {
        using var f = new RulesFixture(rows: 1, columns: 3);
        // The rows also fix the order of the checks: with no energy, a full board and no taps
        // left, the answer is still OutOfEnergy. The "auto" rows produce at energy 0, so that
        // producer needs none. No row combines a full board with spent taps while energy is
        // sufficient, so the order of those two is left open.
        f.Player.PlayerResources.Energy.Value = energy;
        var cell = f.Put(0, producer);
        if (spent)
        {
            // Spent means both no taps and a deadline still 60 seconds ahead.
            cell.Item.TapsLeft = 0;
            cell.Item.CooldownEndAt = TimeHelper.CurrentTimeInSec(60);
        }
        if (full)
        {
            // The filler is cake_2 because the producer makes cake_1; the count of cake_1 below
            // then sees the product alone.
            f.Put(1, "cake_2");
            f.Put(2, "cake_2");
        }

        var outcome = f.Rules.Taps.Click(cell);

        Assert.Equal(expected, outcome);
        // Energy is taken only with a product: 1 becomes 0 on Produced, but stays 1 when the board
        // is full or the producer recharges.
        Assert.Equal(energyAfter, f.Player.PlayerResources.Energy.Value);
        Assert.Equal(outcome == TapOutcome.Produced ? 1 : 0, f.Count("cake_1"));
        Assert.Equal(outcome == TapOutcome.OutOfEnergy ? 1 : 0, f.Screens.OutOfEnergy);
        Assert.Equal(outcome == TapOutcome.OutOfEnergy ? 1 : 0, f.Prefs.GetNumberOfOutOfEnergyOnVillage());
        // Lack of energy opens its own screen and is counted in the prefs, so it must not float a
        // text as well.
        string? text = outcome switch { TapOutcome.BoardFull => BoardTexts.BoardFull, TapOutcome.Recharging => BoardTexts.Recharging, _ => null };
        Assert.Equal(text == null ? Array.Empty<string>() : new[] { text }, f.Effects.Texts);
    }

    [Fact]
    public void A_product_lands_in_the_nearest_free_cell_flies_there_and_is_announced()
    {
        using var f = new RulesFixture(rows: 1, columns: 4);
        // Slots 0 and 2 stay free. Seen from the machine in slot 3 they are 3 and 1 cells away, so
        // slot 2 must win; a search by lowest index would pick slot 0 and fail here.
        f.Put(1, "cake_2");
        var machine = f.Put(3, "machine");
        var produced = new List<object>();
        GlobalProperties.OnSourceProduceItem += v => produced.Add(v);

        f.Rules.Taps.Click(machine);

        Assert.Equal(new[] { "empty", "cake_2", "cake_1", "machine" }, f.Ids());
        Assert.Equal(1, f[2].Arrivals);
        Assert.Equal(1, f.Effects.Spawns);
        // The event carries the view of the cell that received the product, not that of the
        // machine.
        Assert.Equal(new object[] { f[2] }, produced);
        Assert.Contains(Audio.Spawn_item, f.Sounds);
        Assert.Contains("cake_1", f.Player.UnlockedElementsList);
    }

    [Fact]
    public void A_message_floats_once_per_cell_until_its_text_ends()
    {
        // The machine occupies the only cell, so no tap can place a product and a message is the
        // only possible answer.
        using var f = new RulesFixture(rows: 1, columns: 1);
        var machine = f.Put(0, "machine");

        f.Rules.Taps.Click(machine);
        f.Rules.Taps.Click(machine);
        Assert.Single(f.Effects.Texts);

        // Ends the floating text, which lets the same cell show its message again.
        f.Effects.CompleteAll();
        f.Rules.Taps.Click(machine);
        Assert.Equal(2, f.Effects.Texts.Count);
    }

    [Theory]
    [InlineData("box")]
    [InlineData("chest_1")]
    public void A_box_or_an_opened_chest_gives_its_taps_then_vanishes(string id)
    {
        // One container and three free cells: exactly room for the three products.
        using var f = new RulesFixture(rows: 1, columns: 4);
        var cell = f.Put(0, id, before: item =>
        {
            item.TapsLeft = 3;
            item.IsOpened = true;
        });

        // Select is lazy; ToList makes the four taps happen here, once, before the board is
        // inspected.
        var outcomes = Enumerable.Range(0, 4).Select(_ =>
        {
            f.Grid.ReleaseReservations();
            return f.Rules.Taps.Click(cell);
        }).ToList();

        // Three products use up TapsLeft = 3. The fourth tap gives Nothing, and the slot must end
        // as a real EmptySlot in the saved state, not as a used-up container.
        Assert.Equal(new[] { TapOutcome.Produced, TapOutcome.Produced, TapOutcome.Produced, TapOutcome.Nothing }, outcomes);
        Assert.Equal(new[] { "empty", "cake_1", "cake_1", "cake_1" }, f.Ids());
        Assert.IsType<EmptySlot>(f.State.BoardState[0]);
    }

    [Fact]
    public void One_chest_opens_at_a_time_across_board_and_storage()
    {
        using var f = new RulesFixture(rows: 1, columns: 3);
        var first = f.Put(0, "chest_1");
        var second = f.Put(1, "chest_1");

        Assert.Equal(TapOutcome.ChestOpeningStarted, f.Rules.Taps.Click(first));
        Assert.Equal(TimeHelper.CurrentTimeInSec(30), first.Item.CooldownEndAt);
        // A second tap on the chest that is already opening neither restarts it nor counts it as
        // another chest.
        Assert.Equal(TapOutcome.Nothing, f.Rules.Taps.Click(first));
        Assert.Equal(TapOutcome.AnotherChestOpening, f.Rules.Taps.Click(second));
        Assert.Equal(new[] { BoardTexts.ChestAlreadyOpening }, second.Clouds);
        Assert.Equal(0, second.Item.CooldownEndAt);

        // Done opening on the board, but one is opening in the storage now.
        f.Clock.Advance(31);
        // 31 seconds are past the first chest's 30, so the chest in storage is the only one left
        // that can block.
        f.State.StorageState[0] = new Chest { CooldownEndAt = TimeHelper.CurrentTimeInSec(100) };
        Assert.Equal(TapOutcome.AnotherChestOpening, f.Rules.Taps.Click(second));
        f.State.StorageState.Clear();
        Assert.Equal(TapOutcome.ChestOpeningStarted, f.Rules.Taps.Click(second));
    }

    [Theory]
    [InlineData("gem_1", PayoutType.Gem, 25, "resources_1", 1)]
    [InlineData("gem_2", PayoutType.Gem, 25, "resources_1", 3)]
    [InlineData("gem_7", PayoutType.Gem, 25, "resources_1", 25)]
    [InlineData("energy_2", PayoutType.Energy, 10, "resources_0", 4)]
    [InlineData("coins_1", PayoutType.Tokens, 5, "resources_2", 1)]
    public void A_collectible_pays_its_catalog_amount_whatever_the_icons_show(string id, PayoutType type, int amount, string sprite, int icons)
    {
        using var f = new RulesFixture(rows: 1, columns: 1);
        var cell = f.Put(0, id);

        Assert.Equal(TapOutcome.Collected, f.Rules.Taps.Click(cell));

        // Payout and icons are separate: gem_1, gem_2 and gem_7 each pay 25 but send 1, 3 and 25
        // icons.
        var paid = Assert.Single(f.Payouts);
        Assert.Equal((type, amount, BoardTexts.CollectReason, BoardTexts.CollectCurrency), (paid.PayoutType, paid.Amount, paid.Reason, paid.Currency));
        Assert.Equal((sprite, icons), Assert.Single(f.Effects.Collects));
        Assert.IsType<EmptySlot>(f.State.BoardState[0]);
    }

    [Fact]
    public void Collecting_pays_before_the_icons_land_so_quitting_mid_flight_loses_nothing_and_pays_once()
    {
        using var f = new RulesFixture(rows: 1, columns: 1);
        f.Rules.Taps.Click(f.Put(0, "gem_2"));

        // The flight is still under way here, yet the payout is already recorded.
        Assert.Equal(1, f.Effects.Pending);
        Assert.Single(f.Payouts);

        // Leaving the scene lands the flight; the payment is not made a second time.
        f.Effects.CompleteAll();
        Assert.Single(f.Payouts);
        Assert.Contains(Audio.Collect_hud, f.Sounds);
    }

    [Theory]
    [InlineData("nothing_1")]
    [InlineData("shovel_lvl4")]
    public void Collectibles_without_a_currency_pay_nothing(string id)
    {
        using var f = new RulesFixture(rows: 1, columns: 1);
        f.Rules.Taps.Click(f.Put(0, id));
        Assert.Empty(f.Payouts);
        Assert.Equal(id == "shovel_lvl4" ? new[] { 4 } : Array.Empty<int>(), f.Screens.Raids);
        // The shovel is used up by its raid and leaves an empty cell, while nothing_1 stays where
        // it is.
        Assert.Equal(id == "shovel_lvl4" ? "empty" : id, f[0].Item.ItemId);
    }

    [Fact]
    public void A_mystery_chest_opens_its_popup_and_a_bubble_asks_to_be_broken()
    {
        using var f = new RulesFixture(rows: 1, columns: 2);
        Assert.Equal(TapOutcome.MysteryChestOpened, f.Rules.Taps.Click(f.Put(0, "mystery")));
        Assert.Equal(1, f.Screens.MysteryChests);

        var bubble = f.Put(1, "cake_1");
        bubble.StartBubble(60);
        f.Rules.Taps.Click(bubble);
        // The list holds this one text, so opening the mystery chest before it floated none.
        Assert.Equal(new[] { BoardTexts.BreakBubble }, f.Effects.Texts);
    }

    [Theory]
    [InlineData(0, 100, false, 100)]
    [InlineData(10, 5, false, 5)]
    [InlineData(10, 100, true, 90)]
    public void Duplicating_takes_gems_only_when_it_makes_the_copy(int price, int gems, bool made, int gemsAfter)
    {
        // A price of 0 means the item can't be duplicated, not that the copy is free. 5 gems don't
        // cover 10; 100 do and leave 90.
        using var f = new RulesFixture(rows: 1, columns: 2);
        var cell = f.Put(0, "cake_1");
        var entry = f.Catalog.GetItemById("cake_1")!;
        entry.CustomData.DuplicateGemPrice = price;
        f.Player.PlayerResources.Gems.Value = gems;

        Assert.Equal(made, f.Rules.Taps.Duplicate(cell, entry));
        Assert.Equal(made ? 2 : 1, f.Count("cake_1"));
        Assert.Equal(gemsAfter, f.Player.PlayerResources.Gems.Value);
    }

    [Fact]
    public void Duplicating_on_a_full_board_takes_nothing()
    {
        // The original fills the only cell, so there is nowhere to put a copy.
        using var f = new RulesFixture(rows: 1, columns: 1);
        var cell = f.Put(0, "cake_1");
        var entry = f.Catalog.GetItemById("cake_1")!;
        entry.CustomData.DuplicateGemPrice = 10;

        Assert.False(f.Rules.Taps.Duplicate(cell, entry));
        // The test sets no gems, so the player must still hold the starting amount.
        Assert.Equal(Hearthmerge.Game.Core.Global.GlobalConstants.BaseGems, f.Player.PlayerResources.Gems.Value);
    }
}
