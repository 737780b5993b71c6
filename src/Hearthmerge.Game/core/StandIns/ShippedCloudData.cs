using System.Collections;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Data.Settings;

namespace Hearthmerge.Game.Core.StandIns;

/// <summary>
/// The content path of the start-up until downloads exist: the shipped tables are bound already, so after
/// each login it starts remote configuration, waits until its values are in and one frame more, as the
/// download would, and reports the content ready.
/// </summary>
public sealed class ShippedCloudData : ICloudData, IDisposable
{
    private readonly EngineHost _host;
    private readonly DataStatus _dataStatus;
    private readonly RemoteConfigInitializer _remoteConfig;
    private readonly Lifetime _lifetime = new("shipped content");
    private RoutineHandle? _running;

    public ShippedCloudData(EngineHost host, DataStatus dataStatus, RemoteConfigInitializer remoteConfig)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _dataStatus = dataStatus ?? throw new ArgumentNullException(nameof(dataStatus));
        _remoteConfig = remoteConfig ?? throw new ArgumentNullException(nameof(remoteConfig));
    }

    public void GetData()
    {
        _host.Routines.Stop(_running);
        _remoteConfig.Initialize();
        _running = _host.Routines.Start(WaitForConfig(), _lifetime);
    }

    public void Dispose() => _lifetime.End();

    private IEnumerator WaitForConfig()
    {
        yield return Wait.Until(() => RemoteConfigInitializer._isConfigReady.Value);
        yield return Wait.NextFrame;
        _dataStatus.isInitDataReady = true;
    }
}
