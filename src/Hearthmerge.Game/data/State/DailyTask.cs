namespace Hearthmerge.Game.Data.State;

public sealed class DailyTask
{
    public bool isCompleted;
    public string rewardId = "";
    public List<string> requiredItems = new();
}
