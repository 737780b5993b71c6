/*
 * Covers what a merge may add a moment after it lands: a star, and a bubble holding a copy of the
 * result. Each test merges two equal items through the drop rules, then steps the host past the
 * short delay, because the extras are not placed during the drop itself. QueuedRandom fixes the
 * bubble roll, and the bubble tutorial flag in the player data must be set before a bubble can
 * appear.
 */
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board.Rules;

public sealed class ExtraItemTests
{
    // The bubble rows: level 1 and level 4 at 50 (a roll below 50 wins); the star needs merged level 4 or more.
    [Theory]
    [InlineData("flower_4", false, true, 10, true, true)]
    [InlineData("flower_4", false, true, 49, true, true)]
    [InlineData("flower_4", false, true, 50, true, false)]
    [InlineData("flower_4", true, true, 10, false, false)]
    [InlineData("flower_4", false, false, 10, true, false)]
    [InlineData("flower_1", false, true, 10, false, true)]
    [InlineData("flower_3", false, true, 10, false, false)]
    [InlineData("chest_1", false, true, 10, false, false)]
    public void A_merge_may_add_a_star_and_a_bubble_copy(string merged, bool tutorial, bool bubbleTutorialDone, int roll,
        bool star, bool bubble)
    {
        using var f = new RulesFixture(random: new QueuedRandom(roll));
        GlobalProperties.IsTutorialRunning = tutorial;
        f.Player.PlayerInfo.IsBubbleTutorialCompleted.Value = bubbleTutorialDone;
        f.Rules.Drops.OnEndDrag(f.Put(0, merged), f.Put(4, merged));
        // The level that counts is that of the merged pair, not of the result: flower_3 makes a
        // flower_4 and earns nothing, while flower_4 makes a flower_5 and earns a star.
        string result = f[4].Item.ItemId!;

        Assert.Equal(0, f.Count("star_1"));
        f.Host.Step(0.2f);

        Assert.Equal(star ? 1 : 0, f.Count("star_1"));
        // The copy has the same id as the merge result, so IsBubble is what tells them apart.
        var copies = f.State.BoardState.Values.Where(v => v.ItemId == result && v.IsBubble).ToList();
        Assert.Equal(bubble ? 1 : 0, copies.Count);
        if (bubble)
        {
            Assert.Equal(TimeHelper.CurrentTimeInSec(120), copies[0].BubbleEndAt);
            Assert.Contains(Audio.Bubble_item_appears, f.Sounds);
        }
    }

    [Fact]
    public void No_room_for_the_star_means_no_bubble_copy_either()
    {
        using var f = new RulesFixture(rows: 1, columns: 2, random: new QueuedRandom(1));
        f.Player.PlayerInfo.IsBubbleTutorialCompleted.Value = true;
        f.Rules.Drops.OnEndDrag(f.Put(0, "flower_4"), f.Put(1, "flower_4"));
        // The merge has just emptied slot 0. Filling it before the delay runs out leaves the star
        // no cell on this board of two.
        f.Put(0, "cake_1");

        f.Host.Step(0.2f);

        Assert.Equal(new[] { "cake_1", "flower_5" }, f.Ids());
        // The queued 1 would have won a bubble, so zero draws shows that the step stopped before
        // rolling.
        Assert.Equal(0, ((QueuedRandom)f.Random).Drawn);
    }

    [Fact]
    public void No_second_bubble_of_an_item_while_one_is_on_the_board()
    {
        // Both rolls are below 50, so the second bubble can be refused only because the first is
        // still on the board.
        using var f = new RulesFixture(random: new QueuedRandom(1, 1));
        f.Player.PlayerInfo.IsBubbleTutorialCompleted.Value = true;
        f.Rules.Drops.OnEndDrag(f.Put(0, "flower_1"), f.Put(4, "flower_1"));
        f.Host.Step(0.2f);
        // Cells reserved by the first merge stay busy until released, which could keep the second
        // from finding room.
        f.Grid.ReleaseReservations();
        f.Rules.Drops.OnEndDrag(f.Put(6, "flower_1"), f.Put(8, "flower_1"));
        f.Host.Step(0.2f);

        Assert.Equal(1, f.State.BoardState.Values.Count(v => v.ItemId == "flower_2" && v.IsBubble));
        Assert.Contains(f.LogLines.Entries, e => e.Message == "+++ ((Cant ProduceBubble)) +++");
    }

    [Fact]
    public void The_extra_step_dies_with_the_scene()
    {
        using var f = new RulesFixture();
        f.Rules.Drops.OnEndDrag(f.Put(0, "flower_4"), f.Put(4, "flower_4"));
        // The delay is pending at this point; ending the scene must cancel it, so stepping well
        // past it adds no star.
        f.SceneLifetime.End();
        f.Host.Step(0.5f);
        Assert.Equal(0, f.Count("star_1"));
    }
}
