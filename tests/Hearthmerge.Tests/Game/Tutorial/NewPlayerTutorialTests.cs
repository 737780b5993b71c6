/*
 * Drives the tutorial of a full game host through pointer input and checks that it advances, masks
 * taps and survives a resize. The shared TutorialDriver.Play loop reads the view's flow, message
 * button and aim on each pass, makes the matching click or drag, runs the host on, and collects
 * the steps it saw. Tests can halt it with untilStep, inspect or resize, then call it again on the
 * same view to carry on. Each call starts its own list, so a second result begins at the step
 * where the first one stopped.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Tutorial;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Startup;
using Hearthmerge.Tests.Game.Hosting;

namespace Hearthmerge.Tests.Game.Tutorial;

/// <summary>A new player of the shipped game going through the tutorial with the pointer only, as in the window.</summary>
public sealed class NewPlayerTutorialTests
{
    [Fact]
    public void A_new_player_finishes_the_twelve_steps_through_the_pointer()
    {
        using var game = new GameTestHost(new GameTestSetup { Tutorial = true });
        var view = game.One<TutorialView>();
        var seen = TutorialDriver.Play(game, view);

        Assert.False(view.Flow.IsRunning);
        Assert.False(GlobalProperties.IsTutorialRunning);
        // The list holds a step once, in the order first seen, so equality with 0 to StepCount - 1
        // rules out both a skipped step and one out of order.
        Assert.Equal(Enumerable.Range(0, TutorialFlow.StepCount), seen);
        Assert.Equal(TutorialFlow.LastStep, game.Game.Project.Resolve<PlayerData>().PlayerInfo.TutorialPosition);
        Assert.False(view.ActiveSelf);
        Assert.True(GlobalProperties.IsOnGameBoard.Value);

        // The first village's hand takes over at once.
        var extra = game.One<ExtraTutorialView>();
        game.Host.RunFrames(3);
        Assert.Equal(0, extra.Flow.Position);
        Assert.NotNull(extra.CurrentAim);
    }

    [Fact]
    public void The_mask_takes_taps_outside_the_target_and_lets_the_target_have_them()
    {
        using var game = new GameTestHost(new GameTestSetup { Tutorial = true });
        var view = game.One<TutorialView>();
        // Play returns only when step 1 has started and is no longer changing, so the mask is read
        // in a settled state.
        TutorialDriver.Play(game, view, untilStep: 1);
        Assert.True(view.IsBlocking);

        // The build button lies under the shade: the tap goes nowhere and the village stays in view.
        Assert.True(game.Screen.WorkAreaButton.ActiveInHierarchy);
        game.Click(game.Screen.WorkAreaButton);
        Assert.Equal(1, view.Flow.Step);
        Assert.False(GlobalProperties.IsOnGameBoard.Value);
        var aim = Assert.NotNull(view.CurrentAim);
        Assert.True(aim.Hole.Contains(game.Screen.ToBoardButton.CanvasCenter));
        // The hand is given in canvas coordinates and the backend takes window ones, so the point
        // must go through the viewport first.
        game.Backend.Input.Click(game.Host.Viewport.CanvasToWindow(aim.Hand));
        game.Host.Step(2f);
        Assert.True(GlobalProperties.IsOnGameBoard.Value);
        Assert.Equal(2, view.Flow.Step);
    }
}

/// <summary>The window changing size mid-way: the opening and the hand follow their targets, and the taps still land.</summary>
public sealed class ResizedWindowTutorialTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(9)]
    public void Every_step_after_a_resize_still_frames_its_target_and_finishes(int step)
    {
        using var game = new GameTestHost(new GameTestSetup { Tutorial = true });
        var view = game.One<TutorialView>();
        TutorialDriver.Play(game, view, untilStep: step);
        game.Backend.Window.Size = new Vector2(1280, 700);
        game.Host.RunFrames(3);
        // The aim is read after the frames have run with the new window size; one taken before the
        // resize could still hold the old positions.
        var aim = Assert.NotNull(view.CurrentAim);
        Assert.True(aim.Hole.Contains(aim.Hand));

        var seen = TutorialDriver.Play(game, view);
        // With step 9 the second list must run from 9 to StepCount - 1, which is StepCount - 9
        // numbers.
        Assert.Equal(Enumerable.Range(step, TutorialFlow.StepCount - step), seen);
        Assert.False(view.Flow.IsRunning);
    }
}

/// <summary>Plays the tutorial as a player would: the message buttons, the taps and the drags the hand shows.</summary>
internal static class TutorialDriver
{
    public static List<int> Play(GameTestHost game, TutorialView view, int untilStep = int.MaxValue, int maxActions = 300) =>
        Play(game.Host, game.Backend, view, untilStep, maxActions);

    /// <summary>
    /// Gives up quietly after maxActions passes, and passes spent waiting count too, so a caller
    /// that needs the end must assert that the flow stopped running.
    /// </summary>
    public static List<int> Play(EngineHost host, HeadlessBackend backend, TutorialView view, int untilStep = int.MaxValue, int maxActions = 300)
    {
        var seen = new List<int>();
        Vector2 Window(Vector2 canvas) => host.Viewport.CanvasToWindow(canvas);
        void Click(Vector2 canvas)
        {
            backend.Input.Click(Window(canvas));
            host.RunFrames(3);
            host.Step(1f);
        }
        for (int i = 0; i < maxActions && view.Flow.IsRunning; i++)
        {
            var flow = view.Flow;
            // Recorded before the stop check, so the step that ends the run is in the list as
            // well: untilStep 1 from a fresh start gives 0, 1.
            if (flow.IsStarted && !seen.Contains(flow.Step)) seen.Add(flow.Step);
            if (flow.IsStarted && flow.Step >= untilStep && !flow.IsChanging) break;
            // No input is sent while a step is opening or changing; time runs on in quarter
            // seconds until the flow can be read again.
            if (!flow.IsStarted || flow.IsChanging)
            {
                host.Step(0.25f);
                continue;
            }
            // A message button comes before any aim, so a step that has both is answered through
            // its message.
            if (view.MessageButton is { } button)
            {
                Click(button.CanvasCenter);
            }
            else if (view.CurrentAim is { DragTo: { } to } drag)
            {
                backend.Input.Drag(Window(drag.Hand), Window(to), 10);
                host.RunFrames(14);
                host.Step(0.5f);
            }
            else if (view.CurrentAim is { } tap)
            {
                Click(tap.Hand);
            }
            else
            {
                host.Step(0.5f);
            }
        }
        return seen;
    }
}
