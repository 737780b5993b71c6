using Hearthmerge.Game.Data.Settings;

namespace Hearthmerge.Game.Core.StandIns;

/// <summary>Until downloads exist, the shipped content is ready as soon as it is asked for.</summary>
public sealed class ShippedCloudData : ICloudData
{
    private readonly DataStatus _dataStatus;

    public ShippedCloudData(DataStatus dataStatus)
    {
        _dataStatus = dataStatus ?? throw new ArgumentNullException(nameof(dataStatus));
    }

    public void GetData() => _dataStatus.isInitDataReady = true;
}
