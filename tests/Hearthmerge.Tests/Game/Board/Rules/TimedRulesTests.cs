/*
 * Checks the rules driven by time: an item turning into its next one, a bubble running out, and
 * generators that produce by themselves. Tests call f.Rules.Timed directly or start the
 * AutoSources.Tick routine. Two kinds of time are moved separately: f.Clock.Advance takes
 * deadlines into the past, while f.Host.Step runs the frames that animations and routines need.
 */
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board.Rules;

public sealed class TimedRulesTests
{
    [Fact]
    public void A_timed_item_turns_into_a_working_producer_that_the_board_hears_about()
    {
        using var f = new RulesFixture(rows: 1, columns: 2);
        var cell = f.Put(0, "egg");
        int changes = 0;
        GlobalProperties.OnGameBoardChanged += () => changes++;

        Assert.True(f.Rules.Timed.Transform(cell));

        Assert.IsType<Source>(f.State.BoardState[0]);
        Assert.Same(f.State.BoardState[0], cell.Item);
        Assert.Equal(1, changes);
        Assert.Contains("machine", f.Player.UnlockedElementsList);
        // Made with its drop tables, so it produces at once rather than after the next start.
        Assert.Equal(TapOutcome.Produced, f.Rules.Taps.Click(cell));
    }

    [Fact]
    public void Nothing_transforms_into_an_unknown_item_and_only_plain_items_transform()
    {
        using var f = new RulesFixture(rows: 1, columns: 2);
        var gone = f.Put(0, "egg_gone");
        var machine = f.Put(1, "machine");

        // Three refusals: a target the catalogue doesn't know, an item that is already a producer,
        // and no cell at all.
        Assert.False(f.Rules.Timed.Transform(gone));
        Assert.False(f.Rules.Timed.Transform(machine));
        Assert.False(f.Rules.Timed.Transform(null));
        Assert.Equal(new[] { "egg_gone", "machine" }, f.Ids());
    }

    [Fact]
    public void An_expired_bubble_shrinks_into_its_result_in_its_own_cell()
    {
        using var f = new RulesFixture(rows: 1, columns: 2);
        var cell = f.Put(1, "cake_2");
        cell.StartBubble(5);
        // The cell is selected so that the test can see the selection being raised again once its
        // item has changed.
        GlobalProperties.SelectedItemView.Value = cell;
        int changes = 0, reselected = 0;
        GlobalProperties.OnGameBoardChanged += () => changes++;
        GlobalProperties.SelectedItemView.AddListener(_ => reselected++);
        f.Clock.Advance(6);

        f.Rules.Timed.ExpireBubble(cell);
        f.Host.Step(0.25f);
        Assert.Equal("coins_1", cell.Item.ItemId);
        Assert.False(cell.Item.IsBubble);
        // Halfway through, the item is already swapped but the board has not been told. The change
        // event and the new selection wait until the scale is back at full size.
        Assert.Equal(0, changes);

        f.Host.Step(0.25f);
        Assert.Equal(System.Numerics.Vector2.One, cell.Scale);
        Assert.Equal((1, 1), (changes, reselected));
        Assert.Equal(new[] { "empty", "coins_1" }, f.Ids());
    }

    [Fact]
    public void A_bubble_merged_away_during_its_shrink_leaves_the_new_item_alone()
    {
        using var f = new RulesFixture(rows: 1, columns: 2);
        var cell = f.Put(1, "cake_1");
        cell.StartBubble(5);
        f.Clock.Advance(6);

        f.Rules.Timed.ExpireBubble(cell);
        // The merge replaces the bubble while its shrink is pending. The shrink must notice that
        // and not put its own result over the new cake_2.
        f.Rules.Drops.OnEndDrag(f.Put(0, "cake_1"), cell);
        f.Host.Step(0.5f);

        Assert.Equal(new[] { "empty", "cake_2" }, f.Ids());
    }

    [Fact]
    public void Automatic_generators_fill_free_neighbours_on_their_tick_but_wait_out_a_drag()
    {
        using var f = new RulesFixture();
        f.Put(4, "auto");
        f.Put(0, "cake_3");
        // The dragged cell is not the generator's; a drag elsewhere on the board holds production
        // back too.
        f[8].IsOnDrag = true;
        f.Context.StartRoutine(f.Rules.AutoSources.Tick());

        f.Host.Step(1f);
        Assert.Equal(0, f.Count("cake_1"));

        f[8].IsOnDrag = false;
        f.Host.Step(0.5f);
        // Two taps per cycle, then it recharges.
        Assert.Equal(2, f.Count("cake_1"));
        Assert.True(f[4].Item.IsOnCooldown);
        Assert.Equal(TimeHelper.CurrentTimeInSec(60), f[4].Item.CooldownEndAt);
    }
}
