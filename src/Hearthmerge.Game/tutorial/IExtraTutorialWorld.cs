namespace Hearthmerge.Game.Tutorial;

/// <summary>What the first village's hand reads of the game, from the models.</summary>
public interface IExtraTutorialWorld
{
    int Village { get; }
    int Coins { get; }
    bool HasReadyGenerator { get; }
    bool HasCompletableTask { get; }
    bool HasAffordableBuilding { get; }
}
