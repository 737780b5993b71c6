/*
 * Times the merge hints by stepping the host by hand: a wait of three idle seconds, then a pulse
 * every two seconds on one mergeable pair. The shared board mixes one valid pair with near misses,
 * and the Tips counter of each FakeCell shows which cells pulsed.
 */
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board.Rules;

public sealed class MergeHintsTests
{
    private static RulesFixture Board()
    {
        var f = new RulesFixture();
        f.Put(0, "cake_1");
        f.Put(5, "cake_1");
        f.Put(2, "cake_1b");
        f.Put(3, "flower_1", locked: true);
        f.Put(7, "flower_1", locked: true);
        f.Put(1, "cake_3");
        f.Put(8, "cake_3");
        return f;
    }

    [Fact]
    public void Hints_wait_three_idle_seconds_then_pulse_one_same_id_pair_every_two_seconds()
    {
        using var f = Board();
        f.Rules.Hints.Restart();

        f.Host.Step(2.9f);
        Assert.All(f.Grid.Cells, c => Assert.Equal(0, ((FakeCell)c).Tips));

        // Brings the total to 3.1 seconds, just past the wait.
        f.Host.Step(0.2f);
        // Only the two plain cakes: different ids, two locked flowers and top-level items never pair.
        Assert.Equal(new[] { 1, 0, 0, 0, 0, 1, 0, 0, 0 }, f.Grid.Cells.Select(c => ((FakeCell)c).Tips));

        f.Host.Step(2f);
        Assert.Equal(2, f[0].Tips);
    }

    [Fact]
    public void A_board_change_restarts_the_idle_wait()
    {
        using var f = Board();
        f.Rules.Hints.Restart();
        f.Host.Step(2f);
        f.Rules.Hints.Restart();
        // Four seconds have passed in all, but only two since the second Restart, so no hint is
        // due; the next 1.1 make it 3.1.
        f.Host.Step(2f);
        Assert.Equal(0, f[0].Tips);
        f.Host.Step(1.1f);
        Assert.Equal(1, f[0].Tips);
    }

    [Fact]
    public void With_no_pair_left_the_hints_stop()
    {
        using var f = new RulesFixture();
        f.Put(0, "cake_1");
        f.Put(1, "cake_2");
        f.Rules.Hints.Restart();
        f.Host.Step(3.1f);
        Assert.False(f.Rules.Hints.IsRunning);
    }
}
