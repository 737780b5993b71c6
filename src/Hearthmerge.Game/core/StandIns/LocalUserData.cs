using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Settings;

namespace Hearthmerge.Game.Core.StandIns;

/// <summary>Until saves load, a login finds the player's data ready at once; saving may start.</summary>
public sealed class LocalUserData : IUserData
{
    private readonly DataStatus _dataStatus;

    public LocalUserData(DataStatus dataStatus)
    {
        _dataStatus = dataStatus ?? throw new ArgumentNullException(nameof(dataStatus));
    }

    public void RetrieveUserRemoteSave(string playerId)
    {
        _dataStatus.isUserDataReady = true;
        GlobalConstants.SaveGate.Clear();
    }
}
