namespace Hearthmerge.Game.Progression.Tasks;

/// <summary>How much of a card's order is on the board.</summary>
public enum TaskStatus
{
    NotCompleted = 0,
    SemiCompleted = 1,
    Completed = 2,
}
