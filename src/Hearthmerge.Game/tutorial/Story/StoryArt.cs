namespace Hearthmerge.Game.Tutorial.Story;

/// <summary>The story screen's own marks, frames of the "storymarks" sheet.</summary>
public static class StoryArt
{
    public const string Sheet = "storymarks";
    public const string Tick = "storymarks_0";
    public const string Cross = "storymarks_1";
    public const string Hand = "storymarks_2";
}
