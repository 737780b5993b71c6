/*
 * Tests how a story runs from its first scene to its congratulations or game over, and how one
 * that cannot be played is passed over. A test builds a table, mounts it on a StoryStage, calls
 * Start, then alternates a choice with WaitForChoices, because the buttons take the next choice
 * only once the timeline has shown them again. Results are read from the screen, from the saved
 * theme state with the values its listeners heard, and from the analytics events. The host must be
 * run on between a choice and its delayed effects.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Services.Analytics;
using Hearthmerge.Game.Tutorial.Story;

namespace Hearthmerge.Tests.Game.Tutorial;

public sealed class StoryFlowTests
{
    private const string StoryEvent = "progression.story_telling";

    /// <summary>
    /// Single makes a missing or repeated key fail the test instead of giving a null that could
    /// pass for a value.
    /// </summary>
    private static object? Param(IReadOnlyList<KeyValuePair<string, object?>> parameters, string key) =>
        parameters.Single(p => p.Key == key).Value;

    [Fact]
    public void Right_choices_mark_each_scene_won_move_on_to_its_pictures_and_the_congratulations_close_the_story()
    {
        var stage = new StoryStage(StoryStage.Table(StoryStage.Story("Opening")));
        var screen = stage.Screen;
        Assert.True(screen.ActiveSelf);
        Assert.Equal(("0", "1", 3), (screen.CurrentLevelText, screen.NextLevelText, screen.Slider.StepsShown));
        stage.Start();

        for (int scene = 0; scene < 3; scene++)
        {
            Assert.Equal(($"left{scene}", $"right{scene}"), (screen.LeftPicture.Sprite!.Name, screen.RightPicture.Sprite!.Name));
            // Held before the choice, since the winning button follows the scene: the default
            // story is won right, left, right.
            var chosen = screen.WinningButton!;
            stage.ChooseRight();
            Assert.Equal(StepSlider.Win, screen.Slider.ColorOf(scene));
            Assert.True(StoryTellingPopupView.ResultMark(chosen).ActiveSelf);
            // Taps while the scene plays out do nothing.
            Assert.False(screen.LeftButton.Click() || screen.RightButton.Click());
            var sent = stage.Sent(StoryEvent).Last();
            // The reported step counts from 1, so winning scene 0 sends 1 and winning scene 2
            // sends 3.
            Assert.Equal(new object?[] { 1, 1, 0, "succeeded", scene + 1 }, sent.Select(p => p.Value).ToArray());
            Assert.Equal(new[] { "story_id", "sessions", "day", "state", "step" }, sent.Select(p => p.Key).ToArray());
            // The last win leads to the ending, where no choices come back, so waiting for them
            // would time out.
            if (scene < 2) stage.WaitForChoices();
        }
        Assert.True(stage.Host.RunUntil(() => stage.Congratulations.ActiveSelf, 600));
        Assert.Equal("Opening is over", stage.Congratulations.Message);
        // After the last scene the choices have nothing left to do.
        stage.Host.Step(6f);
        Assert.Equal(0, screen.LeftButton.OnClick.ListenerCount + screen.RightButton.OnClick.ListenerCount);

        Assert.True(stage.Congratulations.Button.Click());
        // A second tap before the curtain is shut moves the story number no further.
        stage.Congratulations.Button.Click();
        var theme = stage.Data.State.ThemeState;
        Assert.Equal((1, false), (theme.StoryTellingIndex, theme.StoryTelling.Value));
        Assert.True(stage.Data.Requests.NeedSaveLocal);
        // The flag already reads false and a save is asked for, yet the listeners have heard
        // nothing and the screen is still up; both follow once the curtain has had its time.
        Assert.Empty(stage.Heard);
        Assert.True(screen.ActiveSelf);

        stage.Host.Step(2f);
        // Exactly one false, so the second tap on the congratulations did not tell the listeners
        // twice.
        Assert.Equal([false], stage.Heard);
        Assert.False(screen.ActiveSelf);
        Assert.False(stage.Congratulations.ActiveSelf);
        Assert.All(stage.Controller.Animations, a => Assert.False(a!.ActiveSelf));
    }

    [Fact]
    public void A_wrong_choice_at_the_third_scene_is_game_over_and_the_same_story_starts_again_from_its_first_scene()
    {
        var stage = new StoryStage(StoryStage.Table(StoryStage.Story()));
        var screen = stage.Screen;
        stage.Start();
        stage.ChooseRight();
        stage.WaitForChoices();
        stage.ChooseRight();
        stage.WaitForChoices();
        // Taken while scene 2 is current: the choice sets the scene back to 0, after which
        // LosingButton may be the other side.
        var lost = screen.LosingButton!;

        stage.ChooseWrong();
        Assert.Equal(StepSlider.Lose, screen.Slider.ColorOf(2));
        Assert.Equal(0, screen.CurrentScene);
        Assert.True(stage.Host.RunUntil(() => screen.GameOverShown, 300));
        Assert.True(StoryTellingPopupView.ResultMark(lost).ActiveSelf);
        // The scene was reset before the report: a failure always says step 1.
        var failed = stage.Sent(StoryEvent).Last();
        Assert.Equal(("failed", 1), (Param(failed, "state"), Param(failed, "step")));

        // The extra tenth of a second carries the host past the restart delay, so the checks do
        // not fall on its edge.
        stage.Host.Step(StoryTellingPopupView.RestartDelay + 0.1f);
        Assert.False(screen.GameOverShown);
        Assert.False(StoryTellingPopupView.ResultMark(lost).ActiveSelf);
        Assert.All(Enumerable.Range(0, 3), i => Assert.Equal(StepSlider.Nutral, screen.Slider.ColorOf(i)));
        Assert.Equal(("left0", "right0"), (screen.LeftPicture.Sprite!.Name, screen.RightPicture.Sprite!.Name));

        // From the start again, and this time to the end.
        stage.Start();
        // Scene 0 is won on the right, so this shows that the winning side was reset along with
        // the pictures.
        Assert.Same(screen.RightButton, screen.WinningButton);
        for (int scene = 0; scene < 3; scene++)
        {
            stage.ChooseRight();
            if (scene < 2) stage.WaitForChoices();
        }
        Assert.True(stage.Host.RunUntil(() => stage.Congratulations.ActiveSelf, 600));
    }

    /// <summary>
    /// Story numbers 0 and 1 both report id 1, and number 2 reports 2, so the id alone does not
    /// tell the first two stories apart.
    /// </summary>
    [Theory]
    [InlineData(0, 1, true)]
    [InlineData(1, 1, false)]
    [InlineData(2, 2, false)]
    public void The_story_id_counts_the_opening_story_as_1_and_only_the_opening_story_sends_level_start(int number, int storyId, bool levelStart)
    {
        var stories = Enumerable.Range(0, 3).Select(i => StoryStage.Story("s" + i)).ToArray();
        var stage = new StoryStage(StoryStage.Table(stories), index: number);
        stage.Host.RunFrames(3);
        Assert.Equal(levelStart ? 1 : 0, stage.Sent("level_start").Count());
        stage.Start();
        stage.ChooseWrong();
        Assert.True(stage.Host.RunUntil(() => stage.Screen.GameOverShown, 300));
        // Lets the restart's level_start go out before it is counted, which makes two for the
        // opening story: one at the start and one after the game over.
        stage.Host.RunFrames(2);

        Assert.Equal(storyId, Param(stage.Sent(StoryEvent).Single(), "story_id"));
        // Again after the game over, once.
        Assert.Equal(levelStart ? 2 : 0, stage.Sent("level_start").Count());
        if (levelStart)
            Assert.Equal(new object?[] { 1, "normal", "classic" }, stage.Sent("level_start").First().Select(p => p.Value).ToArray());
    }

    /// <summary>
    /// Each row is a label for the failure message, a table and the index to play. Removing a win
    /// flag leaves two for three scenes; the early cue moves the choices from 5.6 seconds to 1; the
    /// last row drops the cue that brings the start button back and keeps only the game over.
    /// </summary>
    public static TheoryData<string, StoryTable, int> Missing => new()
    {
        { "past the end of the table", StoryStage.Table(StoryStage.Story()), 3 },
        { "an entry left empty", StoryStage.Table(null, StoryStage.Story()), 0 },
        { "a scene with no winning side", StoryStage.Table(Broken(s => s.IsWinRightButton.RemoveAt(1))), 0 },
        { "more scenes than step marks", StoryStage.Table(StoryStage.Story("long", Enumerable.Repeat(true, StepSlider.MaxSteps + 1).ToArray())), 0 },
        { "choices shown before the next scene is wired", StoryStage.Table(Broken(s => s.Timeline.Win[0].At = 1f)), 0 },
        { "a game over that never restarts", StoryStage.Table(Broken(s => s.Timeline.Lose.RemoveAt(1))), 0 },
    };

    [Theory]
    [MemberData(nameof(Missing))]
    public void A_story_the_content_lacks_or_cannot_play_is_skipped_with_one_error_line_and_the_game_goes_on(string kind, StoryTable table, int index)
    {
        var stage = new StoryStage(table, index);

        Assert.False(stage.Screen.ActiveSelf);
        Assert.False(stage.Data.State.ThemeState.StoryTelling.Value);
        Assert.Equal([false], stage.Heard);
        // Skipping clears the flag and tells the listeners, but the story number stays as it was.
        Assert.Equal(index, stage.Data.State.ThemeState.StoryTellingIndex);
        var errors = stage.Data.LogSink.Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Message).ToList();
        Assert.True(errors.Count(e => e.StartsWith("No such index", StringComparison.Ordinal)) == 1, kind + ": " + string.Join(" | ", errors));
    }

    [Fact]
    public void No_story_shows_when_none_is_due()
    {
        var stage = new StoryStage(StoryStage.Table(StoryStage.Story()), due: false);
        stage.Host.RunFrames(3);
        Assert.False(stage.Screen.ActiveSelf);
        Assert.Empty(stage.Heard);
        Assert.Empty(stage.Sent("level_start"));
    }

    /// <summary>
    /// Story builds a new object on each call, so the damage done for one row cannot reach another.
    /// </summary>
    private static StoryData Broken(Action<StoryData> breakIt)
    {
        var story = StoryStage.Story();
        breakIt(story);
        return story;
    }
}
