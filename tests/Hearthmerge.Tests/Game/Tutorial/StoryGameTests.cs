/*
 * Follows stories through a game of three villages whose runs can be ended and started again on
 * the same save. Tests play up to a chosen moment, and where the save matters they quit or crash
 * there, start again, and check which story, scene and village come up. StoryWalkthrough does the
 * pointer work, while the wait helpers run the game until a button can take its tap. The story
 * number and the due flag in the theme state decide what the next start shows.
 */
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Tutorial.Story;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Progression;

namespace Hearthmerge.Tests.Game.Tutorial;

/// <summary>The stories in the whole game over a save that outlives a run, with the shipped stories and villages of one step.</summary>
public sealed class StoryGameTests : IDisposable
{
    private readonly CompletionGame _g = new(villages: 3, stories: true);

    public void Dispose() => _g.Dispose();

    /// <summary>
    /// Looked up on each read and not kept in a field, so after a restart a test sees the objects
    /// of the current run.
    /// </summary>
    private StoryTellingPopupView Screen => _g.One<StoryTellingPopupView>();
    private STCongratulationsPopupView Congratulations => _g.One<STCongratulationsPopupView>();
    private ThemeState Theme => _g.State.ThemeState;

    /// <summary>
    /// PlayThrough returns false only when no story is up and throws when one does not end, so the
    /// message here covers just the first case.
    /// </summary>
    private void PlayStory() => Assert.True(StoryWalkthrough.PlayThrough(_g.Host, _g.Backend, _g.Root), "no story was on show");

    private void Tap(Hearthmerge.Engine.Nodes.Node node) => StoryWalkthrough.Tap(_g.Host, _g.Backend, node);

    /// <summary>
    /// The button is asked for again on each check, since it can be null or change sides between
    /// scenes. The listener count matters too: a button at full size may not be wired yet, and a
    /// tap on it would be lost.
    /// </summary>
    private void TapWhenReady(Func<Hearthmerge.Engine.Widgets.Button?> button, string what)
    {
        _g.RunUntil(() => button() is { } b && StoryWalkthrough.Ready(b) && b.OnClick.ListenerCount > 0, what);
        Tap(button()!);
    }

    [Fact]
    public void The_opening_story_plays_at_the_first_start_again_from_its_first_scene_after_a_quit_and_never_again_once_played()
    {
        _g.Start();
        Assert.True(Screen.ActiveInHierarchy);
        Assert.Equal(0, Screen.Story!.Number);
        TapWhenReady(() => Screen.StartButton, "the start button");
        TapWhenReady(() => Screen.WinningButton, "the first choice");
        Assert.Equal(1, Screen.CurrentScene);

        _g.Quit();
        _g.Start();
        Assert.True(Screen.ActiveInHierarchy);
        // One scene had been won before the quit, yet the scene is 0 again: progress inside a
        // story does not outlive the run.
        Assert.Equal((0, 0), (Screen.Story!.Number, Screen.CurrentScene));
        Assert.Equal(StepSlider.Nutral, Screen.Slider.ColorOf(0));
        PlayStory();
        Assert.Equal((1, false), (Theme.StoryTellingIndex, Theme.StoryTelling.Value));

        _g.Quit();
        _g.Start();
        Assert.False(Screen.ActiveInHierarchy);
        Assert.Equal((1, false), (Theme.StoryTellingIndex, Theme.StoryTelling.Value));
    }

    // The next story number used to be saved with the story still due, so a run gone in the curtain's second
    // started the following story out of turn.
    [Fact]
    public void A_crash_while_the_curtain_closes_after_the_congratulations_starts_the_next_run_on_the_village()
    {
        _g.Start();
        TapWhenReady(() => Screen.StartButton, "the start button");
        for (int scene = 0; scene < Screen.Story!.GetMaxScenes; scene++) TapWhenReady(() => Screen.WinningButton, "a choice");
        // Gives null until the congratulations have fully faded in, which keeps the wait going
        // instead of tapping too early.
        TapWhenReady(() => Congratulations.ActiveSelf && Congratulations.Alpha >= 1f ? Congratulations.Button : null, "the congratulations");
        var requests = _g.Game.Project.Resolve<SaveRequests>();
        // The save has to land while the curtain is still closing; the story screen being up in
        // the next check shows that the crash falls inside that gap.
        _g.RunUntil(() => !requests.NeedSaveLocal, "the save after the congratulations", 1f);
        Assert.True(Screen.ActiveInHierarchy);

        _g.Crash();
        _g.Start();

        Assert.False(Screen.ActiveInHierarchy);
        Assert.Equal((1, false), (Theme.StoryTellingIndex, Theme.StoryTelling.Value));
    }

    [Fact]
    public void A_finished_village_opens_on_its_story_with_saving_running_and_the_new_village_once_the_story_is_over()
    {
        _g.Start();
        PlayStory();
        _g.BuyLastStep();
        _g.TapThroughCelebration();

        _g.RunUntil(() => Screen.ActiveInHierarchy, "the village's story");
        // The village number has already moved on to 2 while its story, number 1, is still
        // playing.
        Assert.Equal((1, 2), (Screen.Story!.Number, _g.Village));
        Assert.False(_g.Completion.HoldsSave);
        // The curtain opens on the story, and the story stays on top of the village.
        _g.RunUntil(() => !_g.Curtain.ActiveSelf, "the curtain open");
        Assert.True(Screen.ActiveInHierarchy);
        Assert.False(_g.List.ActiveSelf);

        PlayStory();
        Assert.Equal((2, false), (Theme.StoryTellingIndex, Theme.StoryTelling.Value));
        Assert.False(Screen.ActiveInHierarchy);
    }

    public static TheoryData<string> Leavings => new() { "quit as the rewards land", "quit during the story" };

    [Theory]
    [MemberData(nameof(Leavings))]
    public void A_village_story_left_unplayed_plays_at_the_next_start_in_the_new_village(string when)
    {
        _g.Start();
        PlayStory();
        _g.BuyLastStep();
        _g.TapThroughCelebration();
        // The two cases end the run on either side of the story screen's appearance: once the
        // rewards are paid, or when the story is already up.
        if (when == "quit as the rewards land") _g.RunUntil(() => _g.Completion.RewardsPaid, "the rewards paid");
        else _g.RunUntil(() => Screen.ActiveInHierarchy, "the village's story");

        _g.Quit();
        _g.Start();

        Assert.Equal(2, _g.Village);
        Assert.True(Screen.ActiveInHierarchy, when);
        // Both cases must come back to story 1 at its first scene, with the village already moved
        // on, so neither the reward nor the story is lost.
        Assert.Equal((1, 0), (Screen.Story!.Number, Screen.CurrentScene));
    }
}
