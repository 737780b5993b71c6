namespace Hearthmerge.Game.Board.Rules;

/// <summary>The one thing a drag ends in.</summary>
public enum DropOutcome
{
    Returned,
    ChestRefused,
    MaxLevel,
    Merged,
    Swapped,
    Moved,
}
