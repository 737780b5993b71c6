namespace Hearthmerge.Game.Data.Content;

public sealed class Milestone
{
    public int id;
    /// <summary>Village number at which the milestone unlocks.</summary>
    public int unlockLevel;
    /// <summary>Opens board content; otherwise it is shown as still to come.</summary>
    public bool hasContent;
    public List<string> easyItems = new();
    public List<string> mediumItems = new();
    public List<string> hardItems = new();
}
