namespace Hearthmerge.Game.Data.Content;

/// <summary>The saved state of one milestone.</summary>
public sealed class MilestoneStatus
{
    public int id;
    public bool isUnlocked;

    public MilestoneStatus()
    {
    }

    public MilestoneStatus(int id, bool isUnlocked)
    {
        this.id = id;
        this.isUnlocked = isUnlocked;
    }
}
