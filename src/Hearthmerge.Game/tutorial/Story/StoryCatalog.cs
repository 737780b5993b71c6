using System.Globalization;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Game.Tutorial.Story;

/// <summary>
/// The shipped stories by number, each checked once when the table loads. A story that could leave the player
/// stuck (a scene with no winning side, an animation that never shows the choices or never ends) is left out
/// with one error line and counts as missing, so it is skipped like a story the table does not have.
/// </summary>
public sealed class StoryCatalog
{
    private readonly List<StoryData?> _stories = new();

    public StoryCatalog(StoryTable table, ILog log)
    {
        ArgumentNullException.ThrowIfNull(table);
        ArgumentNullException.ThrowIfNull(log);
        for (int i = 0; i < table.Stories.Count; i++)
        {
            var story = table.Stories[i];
            var problems = Problems(story);
            if (problems.Count > 0)
                log.Error($"Story {i.ToString(CultureInfo.InvariantCulture)} is left out: {string.Join("; ", problems)}");
            _stories.Add(problems.Count == 0 ? story : null);
        }
    }

    /// <summary>Entries in the table, the left-out ones too: story numbers keep their places.</summary>
    public int Count => _stories.Count;

    public bool HasStory(int index) => Get(index) != null;

    public StoryData? Get(int index) => index >= 0 && index < _stories.Count ? _stories[index] : null;

    /// <summary>What keeps a story from being played through; empty when it can be.</summary>
    public static List<string> Problems(StoryData? story)
    {
        var problems = new List<string>();
        if (story == null)
        {
            problems.Add("the entry is empty");
            return problems;
        }
        int scenes = story.MaxScenes;
        if (scenes < 1 || scenes > StepSlider.MaxSteps)
            problems.Add($"maxScenes must be 1 to {StepSlider.MaxSteps.ToString(CultureInfo.InvariantCulture)}, is {scenes.ToString(CultureInfo.InvariantCulture)}");
        if (story.IsWinRightButton == null || story.IsWinRightButton.Count != scenes)
            problems.Add($"isWinRightButton needs one side per scene ({scenes.ToString(CultureInfo.InvariantCulture)})");
        if (story.LeftButtonSprites == null || story.LeftButtonSprites.Count == 0 || story.RightButtonSprites == null || story.RightButtonSprites.Count == 0)
            problems.Add("the first scene needs a left and a right picture");
        if (story.Scenes == null || story.Scenes.Count != scenes)
            problems.Add($"scenes needs one stage per scene ({scenes.ToString(CultureInfo.InvariantCulture)})");
        if (story.Cover == null || story.Ending == null) problems.Add("cover and ending are needed");
        var t = story.Timeline;
        if (t == null)
        {
            problems.Add("the timeline is missing");
            return problems;
        }
        foreach (var (name, cues) in new[] { ("show", t.Show), ("start", t.Start), ("win", t.Win), ("end", t.End), ("lose", t.Lose) })
        {
            if (cues == null)
            {
                problems.Add($"timeline {name} is missing");
                continue;
            }
            foreach (var cue in cues)
            {
                if (cue == null || !EndStoryTelling.Events.Contains(cue.Event))
                    problems.Add($"timeline {name}: unknown event \"{cue?.Event}\"");
                else if (!float.IsFinite(cue.At) || cue.At < 0f)
                    problems.Add($"timeline {name}: {cue.Event} at {cue.At.ToString(CultureInfo.InvariantCulture)} s");
            }
        }
        if (problems.Count > 0) return problems;
        if (First(t.Show, EndStoryTelling.ShowStartButtonEvent) == null) problems.Add("timeline show never shows the start button");
        if (First(t.Start, EndStoryTelling.ShowButtonsEvent) == null) problems.Add("timeline start never shows the choices");
        if (First(t.End, EndStoryTelling.OnEndEvent) == null) problems.Add("timeline end never ends the story");
        // The next scene's pictures are wired a fixed time after a right choice; choices shown earlier show the old ones.
        if (scenes > 1 && !(First(t.Win, EndStoryTelling.ShowButtonsEvent) is { } next && next.At > StoryTellingPopupView.NextSceneDelay))
            problems.Add($"timeline win must show the choices after {StoryTellingPopupView.NextSceneDelay.ToString(CultureInfo.InvariantCulture)} s");
        var over = First(t.Lose, EndStoryTelling.GameOverEvent);
        if (over == null) problems.Add("timeline lose never calls the game over");
        else if (!(First(t.Lose, EndStoryTelling.ShowStartButtonEvent) is { } again && again.At > over.At + StoryTellingPopupView.RestartDelay))
            problems.Add($"timeline lose must show the start button after the game over's {StoryTellingPopupView.RestartDelay.ToString(CultureInfo.InvariantCulture)} s restart");
        return problems;
    }

    private static StoryCue? First(List<StoryCue> cues, string name) =>
        cues.Where(c => c.Event == name).OrderBy(c => c.At).FirstOrDefault();
}
