namespace Hearthmerge.Game.Core.StandIns;

/// <summary>What the start-up asks of the save loading: fetch the player's save after a login.</summary>
public interface IUserData
{
    /// <summary>Raised when the save could not be read after every retry; the start-up may log in again.</summary>
    event Action? RemoteReadFailed;

    void RetrieveUserRemoteSave(string playerId);

    /// <summary>The next load takes the cloud copy: the player chose another account's progress over this device's.</summary>
    void TakeCloudAtNextLoad();
}
