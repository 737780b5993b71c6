using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Tutorial;
using Hearthmerge.Tests.Game.Progression;

namespace Hearthmerge.Tests.Game.Tutorial;

/// <summary>The tutorial across a quit or a crash of the whole game, on its own save and store.</summary>
public sealed class TutorialResumeTests : IDisposable
{
    private readonly CompletionGame _g = new(villages: 2) { Tutorial = true };

    public void Dispose() => _g.Dispose();

    [Theory]
    [InlineData(2, true, 2)]
    [InlineData(4, true, 4)]
    [InlineData(4, false, 4)]
    [InlineData(7, true, 7)]
    [InlineData(8, true, 9)]
    public void A_restart_resumes_at_the_saved_step_with_the_way_back_to_the_board_first(int step, bool quit, int resumed)
    {
        _g.Start();
        var view = _g.One<TutorialView>();
        TutorialDriver.Play(_g.Host, _g.Backend, view, untilStep: step);
        Assert.Equal(step, view.Flow.Step);
        _g.Host.RunFrames(60, CompletionGame.FrameSeconds);
        int energy = _g.Game.Project.Resolve<PlayerData>().PlayerResources.Energy.Value;
        if (quit) _g.Quit();
        else _g.Crash();

        _g.Start();
        var again = _g.One<TutorialView>();
        _g.Host.Step(TutorialView.StartDelay + 0.5f);
        Assert.True(GlobalProperties.IsTutorialRunning);
        Assert.Equal(resumed, again.Flow.Step);
        // Only a start at the first step hands out the new player's energy.
        Assert.Equal(energy, _g.Game.Project.Resolve<PlayerData>().PlayerResources.Energy.Value);
        // The game opens on the village: a board step first points the way to the board; the build step is past.
        if (resumed < TutorialFlow.WorkAreaStep) Assert.Equal(TutorialView.ToBoardMessage, again.MessageText);
        var seen = TutorialDriver.Play(_g.Host, _g.Backend, again);
        Assert.Equal(Enumerable.Range(resumed, TutorialFlow.StepCount - resumed), seen);
    }

    [Fact]
    public void A_save_from_before_the_tutorial_counts_as_past_it_and_a_new_game_does_not()
    {
        var fresh = new GameState();
        Assert.False(TutorialMount.HasPlayedOn(fresh));
        fresh.TaskState.CompletedTasks.Add(new VillageTaskString { VillageId = 1 });
        fresh.ThemeState.EntityUpgradeStates[0] = 1;
        Assert.False(TutorialMount.HasPlayedOn(fresh));

        var ordered = new GameState();
        ordered.TaskState.CompletedTasks.Add(new VillageTaskString { VillageId = 1, Tasks = ["v1_t01"] });
        Assert.True(TutorialMount.HasPlayedOn(ordered));
        var later = new GameState();
        later.ThemeState.Village.Value = 3;
        Assert.True(TutorialMount.HasPlayedOn(later));
    }
}
