namespace Hearthmerge.Game.Tutorial;

/// <summary>What the first village's hand points at.</summary>
public enum ExtraHint
{
    None,
    Generator,
    Task,
    WorkArea,
    Building,
    ToBoard,
}
