/*
 * Pins down what a drop on the board does: its outcome, the state it leaves, and what it shows,
 * pays and announces. Each test lays pieces with Place, which turns a short text such as
 * "chest_1:open" into a board entry through RulesFixture.Put, then calls the drop rules directly,
 * without input or animation. The assertions look at two views that must agree: the cells of the
 * FakeGrid, looked up by slot, and the entries of State.BoardState, looked up by key. A merge puts
 * a new entry under the target's key, while a swap or move keeps the entries and changes only
 * their cell indexes.
 */
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board.Rules;

public sealed class DropRulesTests
{
    // Slot 0 holds the dragged item, slot 1 the target (a 3 x 3 board, the rest empty).
    // Target kinds: "none" (released over nothing), "self", or an item id with ":locked", ":box", ":open", ":opening".
    [Theory]
    [InlineData("cake_1", "none", DropOutcome.Returned, "cake_1", "empty")]
    [InlineData("cake_1", "self", DropOutcome.Returned, "cake_1", "empty")]
    [InlineData("cake_1", "cake_1", DropOutcome.Merged, "empty", "cake_2")]
    [InlineData("cake_1", "cake_1b", DropOutcome.Merged, "empty", "cake_2")]
    [InlineData("cake_1", "cake_1:locked", DropOutcome.Merged, "empty", "cake_2")]
    [InlineData("cake_3", "cake_3", DropOutcome.MaxLevel, "cake_3", "cake_3")]
    [InlineData("cake_3", "cake_3:locked", DropOutcome.MaxLevel, "cake_3", "cake_3")]
    [InlineData("cake_1", "cake_2", DropOutcome.Swapped, "cake_2", "cake_1")]
    [InlineData("cake_1", "empty", DropOutcome.Moved, "empty", "cake_1")]
    [InlineData("cake_1", "cake_2:locked", DropOutcome.Returned, "cake_1", "cake_2")]
    [InlineData("cake_1", "cake_1:box", DropOutcome.Returned, "cake_1", "cake_1")]
    [InlineData("cake_1", "placeholder", DropOutcome.Returned, "cake_1", "no_content")]
    [InlineData("chest_1", "chest_1", DropOutcome.Merged, "empty", "chest_2")]
    [InlineData("chest_1", "chest_1:open", DropOutcome.ChestRefused, "chest_1", "chest_1")]
    [InlineData("chest_1:opening", "chest_1", DropOutcome.ChestRefused, "chest_1", "chest_1")]
    [InlineData("chest_2", "chest_2:open", DropOutcome.MaxLevel, "chest_2", "chest_2")]
    [InlineData("cake_1", "flower_1", DropOutcome.Swapped, "flower_1", "cake_1")]
    public void Every_drop_ends_in_exactly_one_outcome(string drag, string drop, DropOutcome expected, string inSlot0, string inSlot1)
    {
        // The fixture starts with an empty item in each slot, so in the "none" rows slot 1 still
        // reads "empty" at the end.
        using var f = new RulesFixture();
        var dragCell = Place(f, 0, drag);
        var dropCell = drop switch
        {
            "none" => null,
            "self" => dragCell,
            _ => Place(f, 1, drop),
        };
        // Taken before the drop, to show later that a swap or move leaves each key with its item
        // id. After cake_1 is swapped with cake_2, key 0 still holds cake_1, though slot 0 now
        // shows cake_2.
        var keys = f.State.BoardState.ToDictionary(kv => kv.Key, kv => kv.Value.ItemId);

        var outcome = f.Rules.Drops.OnEndDrag(dragCell, dropCell);

        Assert.Equal(expected, outcome);
        Assert.Equal(inSlot0, f.Grid.CellInSlot(0)!.Item.ItemId);
        Assert.Equal(inSlot1, f.Grid.CellInSlot(1)!.Item.ItemId);
        // Every cell is claimed by exactly one entry, and each entry's cell index names the cell that shows it.
        Assert.All(f.Grid.Cells, c => Assert.Equal(c.SlotIndex, c.Item.CellIndex));
        // Two entries claiming one cell would make the distinct count smaller than the number of
        // cells.
        Assert.Equal(f.Grid.Cells.Count, f.State.BoardState.Values.Select(v => v.CellIndex).Distinct().Count());
        if (expected is DropOutcome.Swapped or DropOutcome.Moved)
            Assert.Equal(keys.OrderBy(k => k.Key), f.State.BoardState.ToDictionary(kv => kv.Key, kv => kv.Value.ItemId).OrderBy(k => k.Key));
    }

    /// <summary>
    /// The chest on the target is the one that cannot merge here, so the cloud must appear over
    /// that cell, with a text that tells open from unlocking.
    /// </summary>
    [Theory]
    [InlineData("chest_1:open", "Can\u2019t merge an open chest.")]
    [InlineData("chest_1:opening", "Can\u2019t merge chest that is unlocking.")]
    public void A_refused_chest_merge_speaks_on_the_target(string drop, string cloud)
    {
        using var f = new RulesFixture();
        var target = Place(f, 1, drop);
        f.Rules.Drops.OnEndDrag(Place(f, 0, "chest_1"), target);
        Assert.Equal(new[] { cloud }, target.Clouds);
    }

    /// <summary>
    /// A second drop while the text is still pending adds nothing. CompleteAll runs the pending
    /// callback, which lets the third drop float the text again, giving 2 in total.
    /// </summary>
    [Fact]
    public void Max_level_floats_once_over_the_target_while_its_text_runs()
    {
        using var f = new RulesFixture();
        var a = Place(f, 0, "cake_3");
        var b = Place(f, 1, "cake_3");
        f.Rules.Drops.OnEndDrag(a, b);
        f.Rules.Drops.OnEndDrag(a, b);
        Assert.Equal(new[] { BoardTexts.MaxLevel }, f.Effects.Texts);

        f.Effects.CompleteAll();
        f.Rules.Drops.OnEndDrag(a, b);
        Assert.Equal(2, f.Effects.Texts.Count);
    }

    [Fact]
    public void A_merge_replaces_the_target_entry_under_its_key_unlocked_selected_and_announced()
    {
        using var f = new RulesFixture();
        var drag = Place(f, 0, "cake_1");
        var drop = Place(f, 4, "cake_1", locked: true);
        // The merge swaps the item object inside the cell, so the old one has to be kept here for
        // comparison.
        var oldDrop = drop.Item;
        int changes = 0, merges = 0;
        // Subscribed once the pieces are laid, so the counts cover the drop alone.
        GlobalProperties.OnGameBoardChanged += () => changes++;
        GlobalProperties.OnItemMerged += _ => merges++;

        Assert.Equal(DropOutcome.Merged, f.Rules.Drops.OnEndDrag(drag, drop));

        var result = f.State.BoardState[4];
        Assert.NotSame(oldDrop, result);
        Assert.Same(result, drop.Item);
        // The target was locked, but its result is not: a merge frees the cell. The key and the
        // cell index both stay 4.
        Assert.Equal(("cake_2", false, 4), (result.ItemId, result.IsDisabled, result.CellIndex));
        Assert.IsType<EmptySlot>(f.State.BoardState[0]);
        Assert.Same(drop, GlobalProperties.SelectedItemView.Value);
        Assert.Equal((1, 1, 1), (changes, merges, drop.MergeAnimations));
        Assert.Contains("cake_2", f.Player.UnlockedElementsList);
    }

    [Fact]
    public void A_merge_opens_every_boxed_neighbour_as_a_locked_item_and_nothing_further()
    {
        // With four columns, slot 5 is row 1, column 1, so its neighbours fill rows 0 to 2 and
        // columns 0 to 2. The dragged cake starts in slot 12, row 3, column 0, outside that block,
        // so it takes no neighbour's place.
        using var f = new RulesFixture(rows: 4, columns: 4);
        // The target sits in slot 5: its neighbours are 0, 1, 2, 4, 6, 8, 9, 10. Slot 3 and 15 are further away.
        foreach (int slot in new[] { 0, 1, 2, 4, 6, 8, 9, 10, 3, 15 }) Place(f, slot, "flower_1:box");
        var drag = Place(f, 12, "cake_1");
        var drop = Place(f, 5, "cake_1");

        f.Rules.Drops.OnEndDrag(drag, drop);

        // Opening takes away the box but leaves the item disabled, so it still has to be merged
        // with to become free.
        foreach (int slot in new[] { 0, 1, 2, 4, 6, 8, 9, 10 })
            Assert.Equal((false, true), (f[slot].Item.IsBox, f[slot].Item.IsDisabled));
        Assert.True(f[3].Item.IsBox);
        Assert.True(f[15].Item.IsBox);
    }

    [Fact]
    public void Results_used_at_once_leave_the_board_before_the_change_is_announced()
    {
        using var f = new RulesFixture();
        var seen = new List<string?>();
        // Reads slot 1 at the moment of the announcement. Were the result removed afterwards, the
        // list would hold shield_2, shovel_lvl5 and purse_2 instead of "empty".
        GlobalProperties.OnGameBoardChanged += () => seen.Add(f[1].Item.ItemId);

        f.Rules.Drops.OnEndDrag(Place(f, 0, "shield_1"), Place(f, 1, "shield_1"));
        f.Rules.Drops.OnEndDrag(Place(f, 0, "shovel_lvl4"), Place(f, 1, "shovel_lvl4"));
        f.Rules.Drops.OnEndDrag(Place(f, 0, "purse_1"), Place(f, 1, "purse_1"));

        Assert.Equal(new[] { "empty", "empty", "empty" }, seen);
        Assert.Equal(1, f.Screens.Shields);
        // Two level 4 shovels merge into shovel_lvl5, and the raid gets the level of the result,
        // 5.
        Assert.Equal(new[] { 5 }, f.Screens.Raids);
        // A coin purse used at once still pays: a merge never swallows a reward.
        var paid = Assert.Single(f.Payouts);
        // The 40 tokens are the payout of purse_2 in TestContent; purse_1 has none.
        Assert.Equal((PayoutType.Tokens, 40), (paid.PayoutType, paid.Amount));
    }

    [Fact]
    public void Swap_and_move_change_only_cell_indexes_at_the_drop_so_a_producer_in_between_finds_the_right_cell()
    {
        using var f = new RulesFixture(rows: 1, columns: 3);
        var a = Place(f, 0, "cake_1");
        var b = Place(f, 1, "flower_1");
        var itemA = a.Item;
        var itemB = b.Item;

        f.Rules.Drops.OnEndDrag(a, b);

        // The entries keep their keys and their identity. Code that held a key or an item before
        // the drop still reaches the same item, and its CellIndex leads to the cell's new slot.
        Assert.Same(itemA, f.State.BoardState[0]);
        Assert.Same(itemB, f.State.BoardState[1]);
        Assert.Equal((1, 0), (itemA.CellIndex, itemB.CellIndex));
        // The cells themselves trade slots, so a lookup by slot now finds the other cell.
        Assert.Same(a, f.Grid.CellInSlot(1));
        Assert.Same(b, f.Grid.CellInSlot(0));
    }

    [Fact]
    public void The_merge_marker_shows_only_over_a_partner_while_dragging_and_hides_on_exit()
    {
        using var f = new RulesFixture();
        var dragged = Place(f, 0, "cake_1");
        var partner = Place(f, 1, "cake_1b");
        var stranger = Place(f, 2, "cake_2");

        // The first argument is the cell under the pointer, the second the one being dragged.
        // cake_1b differs in id but shares category and level with cake_1, so it counts as a
        // partner; cake_2 is a level higher and does not.
        f.Rules.Drops.OnPointerEnter(partner, dragged);
        f.Rules.Drops.OnPointerEnter(stranger, dragged);
        f.Rules.Drops.OnPointerEnter(dragged, dragged);
        Assert.Equal((true, false, false), (partner.Marker, stranger.Marker, dragged.Marker));

        f.Rules.Drops.OnPointerExit(partner);
        Assert.False(partner.Marker);
    }

    /// <summary>
    /// Lays one piece from its text form and returns the cell that stands in the slot. The part
    /// after the colon is optional: "cake_1:locked" gives id cake_1 and flag locked, plain "cake_1"
    /// gives an empty flag, and a flag not listed below changes nothing.
    /// </summary>
    internal static FakeCell Place(RulesFixture f, int slot, string kind)
    {
        string[] parts = kind.Split(':');
        string id = parts[0];
        string flag = parts.Length > 1 ? parts[1] : "";
        if (id == "placeholder")
        {
            // The test catalog has no entry "no_content", so Put would lay an empty slot. The
            // placeholder is therefore built by hand, in the order Put uses: into the board state
            // first, then initialized.
            var cell = f.Grid[slot];
            var placeholder = new Placeholder();
            f.State.BoardState[slot] = placeholder;
            placeholder.Initialize(slot, cell, new Hearthmerge.Game.Data.Content.Catalog { ItemId = "no_content" }, null, false, false);
            return cell;
        }
        int now = TimeHelper.CurrentTimeInSec();
        return f.Put(slot, id, box: flag == "box", locked: flag == "locked", before: item =>
        {
            // Set through the before hook, so that Initialize already meets an open chest or one
            // with 30 seconds left to run.
            if (flag == "open") item.IsOpened = true;
            if (flag == "opening") item.CooldownEndAt = now + 30;
        });
    }

    /// <summary>
    /// Takes the id as it is, without splitting off a flag; the lock comes from the argument.
    /// </summary>
    private static FakeCell Place(RulesFixture f, int slot, string kind, bool locked) =>
        f.Put(slot, kind, locked: locked);
}
