/*
 * Drives the tutorial hand's flow directly, without starting the game. A small settable world
 * answers what the flow asks about, events are plain method calls, and time passes only through
 * Tick, so the delays are exact. The flow reports positions to save through a callback that fills
 * a list, which lets the tests check what is stored as well as the current position and hint.
 * World values must be set before the event that makes the flow look at them.
 */
using Hearthmerge.Game.Tutorial;

namespace Hearthmerge.Tests.Game.Tutorial;

public sealed class ExtraTutorialFlowTests
{
    /// <summary>
    /// By default a generator is ready and an order can be completed, but no building is
    /// affordable; tests change only what their case needs.
    /// </summary>
    private sealed class World : IExtraTutorialWorld
    {
        public int Village { get; set; } = 1;
        public int Coins { get; set; } = 10;
        public bool HasReadyGenerator { get; set; } = true;
        public bool HasCompletableTask { get; set; } = true;
        public bool HasAffordableBuilding { get; set; }
    }

    private readonly World _world = new();
    private readonly List<int> _saved = new();

    private ExtraTutorialFlow Flow(int position)
    {
        var flow = new ExtraTutorialFlow(position, _world, _saved.Add);
        // Enters the stored position as after the base tutorial, so the hint is already chosen
        // when the test gets the flow.
        flow.StartAfterBaseTutorial();
        return flow;
    }

    [Fact]
    public void The_hand_walks_from_a_generator_through_an_order_and_the_build_button_to_a_building()
    {
        var flow = Flow(0);
        Assert.Equal(ExtraHint.Generator, flow.Hint);
        flow.Produced();
        // The hundredth of a second puts the tick just past the delay, so the step is due without
        // relying on exact equality.
        flow.Tick(ExtraTutorialFlow.TaskDelay + 0.01f);
        Assert.Equal((1, ExtraHint.Task), (flow.Position, flow.Hint));
        flow.TaskCompletePressed();
        Assert.Equal((2, ExtraHint.None), (flow.Position, flow.Hint));
        flow.WorkAreaShown();
        Assert.Equal((3, ExtraHint.WorkArea), (flow.Position, flow.Hint));
        _world.HasAffordableBuilding = true;
        flow.BoardShown(false);
        Assert.Equal((4, ExtraHint.Building), (flow.Position, flow.Hint));
        // Cleared before the upgrade is reported, so that the look after the delay finds nothing
        // to buy and moves on to position 5.
        _world.HasAffordableBuilding = false;
        flow.Upgraded();
        Assert.Equal(ExtraHint.None, flow.Hint);
        flow.Tick(ExtraTutorialFlow.AfterUpgradeDelay + 0.01f);
        // Nothing more to buy: the hand shows the way back to the board.
        Assert.Equal((5, ExtraHint.ToBoard), (flow.Position, flow.Hint));
        // The starting position 0 is not saved; the later ones are saved once, in order.
        Assert.Equal([1, 2, 3, 4, 5], _saved);
    }

    [Fact]
    public void Generators_all_cooling_down_are_looked_for_again_every_second()
    {
        _world.HasReadyGenerator = false;
        var flow = Flow(0);
        Assert.Equal(ExtraHint.None, flow.Hint);
        // The first retry still finds no generator and must wait again; the second, after one
        // turns ready, shows the hint.
        flow.Tick(ExtraTutorialFlow.GeneratorRetry + 0.01f);
        Assert.Equal(ExtraHint.None, flow.Hint);
        _world.HasReadyGenerator = true;
        flow.Tick(ExtraTutorialFlow.GeneratorRetry + 0.01f);
        Assert.Equal(ExtraHint.Generator, flow.Hint);
    }

    /// <summary>
    /// From position 2, coins that buy nothing lead back to 0, while coins that make a building
    /// affordable leave the flow at 2.
    /// </summary>
    [Theory]
    [InlineData(false, 0)]
    [InlineData(true, 2)]
    public void Coins_arriving_at_the_wait_with_nothing_to_buy_send_the_hand_back_to_the_generators(bool affordable, int after)
    {
        var flow = Flow(2);
        _world.HasAffordableBuilding = affordable;
        // The balance rises from 10 to 15 before the event, so the flow sees an actual gain.
        _world.Coins += 5;
        flow.CoinsChanged();
        flow.Tick(ExtraTutorialFlow.CoinsDelay + 0.01f);
        Assert.Equal(after, flow.Position);
    }

    [Fact]
    public void After_one_screen_switch_the_to_board_hint_stays_still_and_coins_for_a_building_bring_the_build_button_back()
    {
        var flow = Flow(7);
        Assert.Equal(ExtraHint.ToBoard, flow.Hint);
        Assert.False(flow.DontShowHandToBoard);
        // One showing of the board is enough to silence the hint, though the position is not
        // finished.
        flow.BoardShown(true);
        Assert.True(flow.DontShowHandToBoard);
        Assert.Equal(ExtraHint.None, flow.Hint);

        _world.HasAffordableBuilding = true;
        // An affordable building takes the flow from 7 back to 3, even with the board hint
        // silenced.
        flow.CoinsChanged();
        Assert.Equal((3, ExtraHint.WorkArea), (flow.Position, flow.Hint));
    }

    public enum Ending
    {
        NextVillage,
        BubbleLesson,
    }

    /// <summary>Once finished, no event, pending re-entry or coin change moves the hand again, whatever position it was at.</summary>
    [Theory]
    [InlineData(0, Ending.NextVillage)]
    [InlineData(4, Ending.BubbleLesson)]
    [InlineData(5, Ending.NextVillage)]
    [InlineData(7, Ending.BubbleLesson)]
    public void The_last_position_is_final(int from, Ending ending)
    {
        var flow = Flow(from);
        _world.HasAffordableBuilding = true;
        flow.BoardShown(false);
        flow.Upgraded(); // leaves a re-entry pending at the building positions
        // In the other ending the village stays at 1, so Finish has to work without a change of
        // village.
        if (ending == Ending.NextVillage) _world.Village = 2;
        flow.Finish();
        Assert.Equal((ExtraTutorialFlow.Final, ExtraHint.None), (flow.Position, flow.Hint));

        // Longer than the upgrade delay, so a re-entry still pending would fire here and move the
        // hand.
        flow.Tick(ExtraTutorialFlow.AfterUpgradeDelay + 1f);
        flow.Produced();
        flow.TaskCompletePressed();
        flow.WorkAreaShown();
        flow.BoardShown(true);
        flow.BoardShown(false);
        flow.CoinsChanged();
        flow.Upgraded();
        flow.StartAfterBaseTutorial();
        flow.Tick(10f);

        Assert.Equal((ExtraTutorialFlow.Final, ExtraHint.None), (flow.Position, flow.Hint));
        Assert.Equal(ExtraTutorialFlow.Final, _saved[^1]);
        // The final position is saved exactly once, though many events follow it.
        Assert.Single(_saved, p => p == ExtraTutorialFlow.Final);
        Assert.Equal(ExtraHint.None, new ExtraTutorialFlow(_saved[^1], _world, _saved.Add).Hint);
    }

    [Fact]
    public void A_session_that_starts_in_a_later_village_ends_the_hand_and_a_stored_final_position_shows_nothing()
    {
        _world.Village = 3;
        // Start is called here instead of StartAfterBaseTutorial, and village 3 alone must finish
        // the flow from position 2.
        var flow = new ExtraTutorialFlow(2, _world, _saved.Add);
        flow.Start();
        Assert.True(flow.IsFinished);

        // Back in village 1, so only the stored position can keep the hand hidden.
        _world.Village = 1;
        var done = new ExtraTutorialFlow(42, _world, _saved.Add);
        done.Start();
        done.Tick(5f);
        Assert.Equal(ExtraHint.None, done.Hint);
    }
}
