namespace Hearthmerge.Game.Progression.Upgrades;

/// <summary>What the out-of-coins popup needs of the main screen: the way to the board, where coins are earned.</summary>
public interface IGameBoardNavigation
{
    void ToGameBoard();
}
