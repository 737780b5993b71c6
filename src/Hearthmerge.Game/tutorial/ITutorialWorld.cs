namespace Hearthmerge.Game.Tutorial;

/// <summary>
/// What the base tutorial reads of the game to know whether the step it waits on can still be done, all
/// answered from the models (board, tasks, village, resources), never from what a view shows.
/// </summary>
public interface ITutorialWorld
{
    bool IsOnBoard { get; }

    /// <summary>Two equal items on the board that a drag would merge now.</summary>
    bool HasMergeablePair { get; }

    /// <summary>A generator that a tap would make produce now: ready, with energy and a free cell for its product.</summary>
    bool CanProduce { get; }

    /// <summary>An order whose items are all on the board.</summary>
    bool HasCompletableTask { get; }

    /// <summary>An open building whose next step the coins cover.</summary>
    bool HasAffordableBuilding { get; }

    /// <summary>Coins of a finished order still flying to their counter: the village may soon be affordable.</summary>
    bool RewardsInFlight { get; }

    /// <summary>Gives every generator its free tutorial product again and at least one energy, so a tap can produce.</summary>
    void PrepareProduction();

    /// <summary>The new player's energy.</summary>
    void SetTutorialEnergy();
}
