namespace Hearthmerge.Game.Progression.Raids;

/// <summary>What one tap on a dig point did.</summary>
public enum DigOutcome
{
    /// <summary>No dig: no raid, no digs left, or the point was dug already.</summary>
    Refused,
    Coins,
    Empty,
    /// <summary>The owner's shield took the dig; nothing is paid.</summary>
    Shield,
}
