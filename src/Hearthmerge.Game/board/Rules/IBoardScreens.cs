using System.Numerics;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>What the board rules open or aim at outside the board: popups, the raid screen and the header counters.</summary>
public interface IBoardScreens
{
    void ShowOutOfEnergy();

    void ShowMysteryChest(IBoardCell cell);

    /// <summary>Adds a shield, or turns the cell into energy when the player holds the most.</summary>
    void ShowShieldCollect(IBoardCell cell);

    /// <summary>Starts a raid with the shovel; false (the shovel stays) when its level carries none or one is under way.</summary>
    bool StartRaid(int shovelLevel, string? sprite, Vector2 start);

    Vector2 EnergyPosition { get; }

    Vector2 GemPosition { get; }

    Vector2 CoinPosition { get; }
}
