/*
 * Tests the test host itself: a wait that runs out names what it waited for, a hidden node refuses
 * a click, and the wall clock follows the frames.
 */
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Tests.Game.Hosting;

public sealed class GameTestHostTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_wait_that_never_ends_fails_saying_what_it_waited_for_and_a_hidden_node_takes_no_click()
    {
        var wait = Assert.ThrowsAny<Exception>(() => _game.RunUntil(() => false, "the moon to rise", 0.5f));
        Assert.Equal("Waited 0.5 s of game time for the moon to rise; it did not happen.", wait.Message);

        var hidden = new Node("hidden");
        _game.Root.AddChild(hidden);
        hidden.SetActive(false);
        var click = Assert.ThrowsAny<Exception>(() => _game.Click(hidden));
        Assert.Contains("is not shown", click.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_wall_clock_moves_with_the_frames()
    {
        var before = _game.Clock.UtcNow;
        _game.Host.Step(30f);
        // The clock is moved by a small float step at each frame, so the sum is compared with a
        // tolerance.
        Assert.Equal(30, (_game.Clock.UtcNow - before).TotalSeconds, 0.1);
    }
}
