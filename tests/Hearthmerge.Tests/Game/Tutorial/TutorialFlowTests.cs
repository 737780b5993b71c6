/*
 * Checks the step order of TutorialFlow, its saving and resuming, and how it passes steps the
 * board cannot satisfy. The flow talks to an in-memory store and to a World whose flags a test
 * sets by hand, so no view or real board is needed. Started brings a flow to a step, the test
 * sends it events, and Settle ticks past the pause before Step is compared. An assertion made
 * without that tick could still see the old step.
 */
using Hearthmerge.Game.Tutorial;
using Hearthmerge.Tests.Game.Offers;

namespace Hearthmerge.Tests.Game.Tutorial;

public sealed class TutorialFlowTests
{
    private sealed class Store : ITutorialStore
    {
        public int Position { get; set; }
        public bool Enabled { get; set; } = true;
        public bool Started { get; set; }
        public bool Ended { get; private set; }
        public List<int> Saves { get; } = new();
        public void MarkEnded() => Ended = true;

        public int Saved
        {
            set => Position = value;
        }
    }

    /// <summary>
    /// Records every write to Position in order, repeats included, so a step that is shown but not
    /// saved leaves a gap in Saves.
    /// </summary>
    private sealed class SavingStore : ITutorialStore
    {
        private int _position;
        public int Position
        {
            get => _position;
            set
            {
                _position = value;
                Saves.Add(value);
            }
        }
        public bool Enabled => true;
        public bool Started { get; set; }
        public void MarkEnded() { }
        public List<int> Saves { get; } = new();
    }

    /// <summary>A board that can do everything until a test says otherwise.</summary>
    private sealed class World : ITutorialWorld
    {
        /// <summary>
        /// Starts false while the abilities below start true: a bare World is off the board, and a
        /// test that needs the board must say so.
        /// </summary>
        public bool IsOnBoard { get; set; }
        public bool HasMergeablePair { get; set; } = true;
        public bool CanProduce { get; set; } = true;
        public bool HasCompletableTask { get; set; } = true;
        public bool HasAffordableBuilding { get; set; } = true;
        public bool RewardsInFlight { get; set; }
        /// <summary>
        /// Prepared and EnergySet count calls instead of holding a flag, so a second, unwanted call
        /// would show.
        /// </summary>
        public int Prepared { get; private set; }
        public int EnergySet { get; private set; }
        public void PrepareProduction() => Prepared++;
        public void SetTutorialEnergy() => EnergySet++;
    }

    /// <summary>A tutorial shown at <paramref name="step"/>; the village steps are reached as a player reaches them.</summary>
    private static (TutorialFlow Flow, World World) Started(int step, bool onBoard = true, ITutorialStore? store = null)
    {
        // The steps from InfoStep on are reached by pressing the work area while on the board, so
        // the board is forced on here whatever onBoard says, and turned off after the press.
        var world = new World { IsOnBoard = onBoard || step >= TutorialFlow.InfoStep };
        // The default store goes no further than WorkAreaStep; later steps are walked to below. A
        // store passed in keeps its own Position.
        var flow = new TutorialFlow(store ?? new Store { Position = Math.Min(step, TutorialFlow.WorkAreaStep) }, world);
        flow.Begin();
        if (step >= TutorialFlow.InfoStep)
        {
            flow.WorkAreaPressed();
            world.IsOnBoard = false;
            Settle(flow);
        }
        if (step == TutorialFlow.UpgradeStep)
        {
            flow.InfoPressed();
            Settle(flow);
        }
        return (flow, world);
    }

    /// <summary>
    /// Ticks just past UpgradePause, so the pending move is done when it returns. It follows all
    /// kinds of event, so UpgradePause has to cover the other pauses too; the extra 0.01 keeps the
    /// sum off the exact limit.
    /// </summary>
    private static void Settle(TutorialFlow flow) => flow.Tick(TutorialFlow.UpgradePause + 0.01f);

    /// <summary>
    /// Paired with TriggerNames by index, so both arrays must change together. The two Produced
    /// entries show that the product matters: at step 5 "bear" moves on and "garden_1" does not.
    /// </summary>
    private static readonly Action<TutorialFlow>[] Triggers =
    [
        f => f.LetsBegin(),
        f => f.BoardShown(true),
        f => f.Merged(),
        f => f.Produced("bear"),
        f => f.Produced("garden_1"),
        f => f.TaskCompleted(),
        f => f.WorkAreaPressed(),
        f => f.InfoPressed(),
        f => f.UpgradeBought(),
        f => f.Ok(),
    ];

    /// <summary>
    /// These names are the keys used in the InlineData moves; a misspelt key there would never be
    /// looked up, and its trigger would be expected to do nothing.
    /// </summary>
    private static readonly string[] TriggerNames =
        ["begin", "board", "merge", "bear", "other product", "task", "work area", "info", "upgrade", "ok"];

    /// <summary>Every event is tried at every step; only the listed ones move it, to the step given.</summary>
    [Theory]
    [InlineData(0, "begin=1")]
    [InlineData(2, "merge=3")]
    [InlineData(3, "merge=4")]
    [InlineData(4, "merge=5")]
    [InlineData(5, "bear=6")]
    [InlineData(6, "merge=7")]
    [InlineData(7, "task=8")]
    [InlineData(8, "work area=9", "upgrade=11")]
    [InlineData(9, "info=10", "upgrade=11")]
    [InlineData(10, "upgrade=11")]
    public void Each_step_moves_on_its_own_events_and_on_no_other(int step, params string[] moves)
    {
        // Turns "work area=9", "upgrade=11" into a map from trigger name to target step, here 9
        // and 11 for step 8.
        var table = moves.Select(m => m.Split('=')).ToDictionary(m => m[0], m => int.Parse(m[1], System.Globalization.CultureInfo.InvariantCulture));
        for (int t = 0; t < Triggers.Length; t++)
        {
            // A new flow for each trigger, since one that moves would leave the next trigger at
            // the wrong step.
            var (flow, _) = Started(step);
            Assert.Equal(step, flow.Step);
            Triggers[t](flow);
            Settle(flow);
            // A trigger missing from the table must leave the step alone: at step 5 "bear" expects
            // 6 and "task" expects 5.
            int expected = table.TryGetValue(TriggerNames[t], out int next) ? next : step;
            Assert.True(expected == flow.Step, $"step {step}, {TriggerNames[t]}: {flow.Step}, expected {expected}");
        }
    }

    /// <summary>
    /// Covers steps 1 and 11, which have no row in the table above.
    /// </summary>
    [Fact]
    public void The_go_to_board_step_waits_for_the_board_and_the_last_step_ends_on_ok()
    {
        var (flow, world) = Started(0, onBoard: false);
        flow.LetsBegin();
        Settle(flow);
        Assert.Equal(1, flow.Step);
        // Ten seconds off the board must not pass step 1; it is left when the board is shown.
        flow.Tick(10f);
        Assert.Equal(1, flow.Step);
        world.IsOnBoard = true;
        flow.BoardShown(true);
        Settle(flow);
        Assert.Equal(2, flow.Step);

        // A saved last step means the tutorial is over, even before Begin is called.
        Assert.False(new TutorialFlow(new Store { Position = TutorialFlow.LastStep }, new World()).IsRunning);
        // Made here, not inside Started, so that Ended can be read at the end.
        var store = new Store { Position = 10 };
        (flow, _) = Started(10, store: store);
        bool finished = false;
        flow.Finished += () => finished = true;
        flow.UpgradeBought();
        Settle(flow);
        // No tick follows: Ok has to raise Finished, stop the flow and mark the store within the
        // call.
        flow.Ok();
        Assert.True(finished);
        Assert.False(flow.IsRunning);
        Assert.True(store.Ended);
    }

    /// <summary>
    /// Walks the whole tutorial from 0 to 11. Steps 0, 1, 9 and 10 are shown but not saved, so the
    /// list jumps from 8 to 11.
    /// </summary>
    [Fact]
    public void Steps_two_to_eight_and_the_last_are_saved_as_they_are_shown()
    {
        var store = new SavingStore();
        var (flow, world) = Started(0, store: store);
        flow.LetsBegin(); Settle(flow);
        flow.BoardShown(true); Settle(flow);
        // Three merges take the flow from step 2 to 5, where a product is needed instead.
        for (int i = 0; i < 3; i++) { flow.Merged(); Settle(flow); }
        flow.Produced("bear"); Settle(flow);
        flow.Merged(); Settle(flow);
        flow.TaskCompleted(); Settle(flow);
        flow.WorkAreaPressed(); Settle(flow);
        world.IsOnBoard = false;
        flow.InfoPressed(); Settle(flow);
        flow.UpgradeBought(); Settle(flow);
        Assert.Equal([2, 3, 4, 5, 6, 7, 8, 11], store.Saves);
        Assert.True(store.Started);
    }

    /// <summary>
    /// Positions out of range are clamped: -4 gives 0 and 9999 gives 11. Around the walk to the
    /// village the place decides: a saved 8 off the board resumes at 9, a saved 9 on the board goes
    /// back to 8, and a saved 10 off the board goes back to 9.
    /// </summary>
    [Theory]
    [InlineData(0, true, 0)]
    [InlineData(0, false, 0)]
    [InlineData(3, true, 3)]
    [InlineData(7, false, 7)]
    [InlineData(8, true, 8)]
    [InlineData(8, false, 9)]
    [InlineData(9, true, 8)]
    [InlineData(10, false, 9)]
    [InlineData(-4, true, 0)]
    [InlineData(9999, true, 11)]
    public void A_restart_resumes_at_the_saved_step(int saved, bool onBoard, int resumed)
    {
        var world = new World { IsOnBoard = onBoard };
        var flow = new TutorialFlow(new Store { Position = saved }, world);
        flow.Begin();
        Assert.Equal(resumed, flow.Step);
        Assert.Equal(resumed < TutorialFlow.LastStep, flow.IsRunning);
        // Energy is given once when the flow begins at step 0, which includes the clamped -4, and
        // not on a later resume.
        Assert.Equal(resumed == 0 ? 1 : 0, world.EnergySet);
    }

    [Fact]
    public void The_begin_event_goes_once_per_device_and_a_switched_off_device_runs_no_step()
    {
        var analytics = new RecordingAnalytics();
        // Both flows share this store, as two starts on one device would; what the first leaves in
        // it keeps the second from sending the event again.
        var store = new Store();
        new TutorialFlow(store, new World(), analytics).Begin();
        new TutorialFlow(store, new World(), analytics).Begin();
        Assert.Single(analytics.Events, e => e.Name == TutorialFlow.AnalyticsEvent);

        var off = new TutorialFlow(new Store { Enabled = false }, new World());
        off.Begin();
        Assert.False(off.IsRunning);
        // With the store disabled, an event after Begin must not start anything either, so Step
        // stays at LastStep.
        off.LetsBegin();
        Assert.Equal(TutorialFlow.LastStep, off.Step);
    }

    /// <summary>
    /// What is wrong with the board. Nothing leaves all abilities on, and the last value combines
    /// no affordable building with rewards still on their way.
    /// </summary>
    public enum Situation
    {
        Nothing,
        NoPairLeft,
        GeneratorsSpentOrBoardFull,
        NoOrderReady,
        NothingAffordable,
        NothingAffordableCoinsFlying,
    }

    /// <summary>
    /// What the board holds when a step waits on it, and whether the step still waits (it can be done) or is passed
    /// after a short while (it cannot): a new player is never left with a step nobody can finish.
    /// </summary>
    [Theory]
    [InlineData(2, Situation.Nothing, 2)]
    [InlineData(2, Situation.NoPairLeft, 3)]
    [InlineData(3, Situation.NoPairLeft, 4)]
    [InlineData(4, Situation.NoPairLeft, 5)]
    [InlineData(6, Situation.NoPairLeft, 7)]
    [InlineData(4, Situation.GeneratorsSpentOrBoardFull, 4)]
    [InlineData(5, Situation.Nothing, 5)]
    [InlineData(5, Situation.GeneratorsSpentOrBoardFull, 6)]
    [InlineData(5, Situation.NoPairLeft, 5)]
    [InlineData(7, Situation.Nothing, 7)]
    [InlineData(7, Situation.NoOrderReady, 8)]
    [InlineData(8, Situation.NothingAffordable, 11)]
    [InlineData(8, Situation.NothingAffordableCoinsFlying, 8)]
    [InlineData(9, Situation.NothingAffordable, 11)]
    [InlineData(10, Situation.NothingAffordable, 11)]
    [InlineData(10, Situation.Nothing, 10)]
    public void A_step_the_board_cannot_satisfy_is_passed(int step, Situation situation, int after)
    {
        // The step is reached while everything is possible; the flags change afterwards, so the
        // wait is counted from the ticks below.
        var (flow, world) = Started(step);
        world.HasMergeablePair = situation != Situation.NoPairLeft;
        world.CanProduce = situation != Situation.GeneratorsSpentOrBoardFull;
        world.HasCompletableTask = situation != Situation.NoOrderReady;
        world.HasAffordableBuilding = situation is not (Situation.NothingAffordable or Situation.NothingAffordableCoinsFlying);
        // Coins in flight may soon pay for a building, so step 8 keeps waiting here, while without
        // them it goes straight to 11.
        world.RewardsInFlight = situation == Situation.NothingAffordableCoinsFlying;

        // Half a second short of the limit the step must still stand; the next tick reaches the
        // limit, and the one after it covers the pause before the move shows.
        flow.Tick(TutorialFlow.PassAfter - 0.5f);
        Assert.Equal(step, flow.Step);
        flow.Tick(0.5f);
        flow.Tick(TutorialFlow.StepPause + 0.01f);
        Assert.Equal(after, flow.Step);
    }

    /// <summary>
    /// The two blocked stretches are each half a second short of PassAfter, so only a count carried
    /// over from the first to the second could pass the step. The possible tick between them has to
    /// reset it.
    /// </summary>
    [Fact]
    public void A_step_that_becomes_possible_again_is_not_passed()
    {
        var (flow, world) = Started(7);
        world.HasCompletableTask = false;
        flow.Tick(TutorialFlow.PassAfter - 0.5f);
        world.HasCompletableTask = true;
        flow.Tick(0.5f);
        world.HasCompletableTask = false;
        flow.Tick(TutorialFlow.PassAfter - 0.5f);
        Assert.Equal(7, flow.Step);
    }

    [Fact]
    public void The_produce_step_gives_the_generators_their_product_and_energy_again()
    {
        var (flow, world) = Started(4);
        // Beginning at step 4 prepares nothing, so the single call counted below comes from
        // entering step 5.
        Assert.Equal(0, world.Prepared);
        flow.Merged();
        Settle(flow);
        Assert.Equal(5, flow.Step);
        Assert.Equal(1, world.Prepared);
    }
}
