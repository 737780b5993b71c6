namespace Hearthmerge.Game.Core.StandIns;

/// <summary>What the start-up asks of the save loading: fetch the player's save after a login.</summary>
public interface IUserData
{
    void RetrieveUserRemoteSave(string playerId);
}
