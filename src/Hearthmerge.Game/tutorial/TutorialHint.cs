namespace Hearthmerge.Game.Tutorial;

/// <summary>What the hand of a base-tutorial step shows.</summary>
public enum TutorialHint
{
    /// <summary>A message with its own button; no hand.</summary>
    Message,
    Tap,
    Drag,
}
