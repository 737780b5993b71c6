namespace Hearthmerge.Game.Board.Rules;

/// <summary>What a tap on the selected cell came to.</summary>
public enum TapOutcome
{
    Nothing,
    MysteryChestOpened,
    Produced,
    OutOfEnergy,
    BoardFull,
    Recharging,
    ChestOpeningStarted,
    AnotherChestOpening,
    Collected,
}
