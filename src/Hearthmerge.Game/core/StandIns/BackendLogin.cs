using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Game.Core.StandIns;

/// <summary>
/// Logs the player in. Until the online services exist the login is local and succeeds at once whenever the
/// network is reachable; success hands over to the save and content loading, side by side.
/// </summary>
public class BackendLogin
{
    public const string LocalPlayerId = "local-player";

    private readonly IUserData _userData;
    private readonly ICloudData _cloudData;
    private readonly NetworkStatus _network;
    private readonly ILog _log;

    public BackendLogin(IUserData userData, ICloudData cloudData, NetworkStatus network, ILog log)
    {
        _userData = userData ?? throw new ArgumentNullException(nameof(userData));
        _cloudData = cloudData ?? throw new ArgumentNullException(nameof(cloudData));
        _network = network ?? throw new ArgumentNullException(nameof(network));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public int LoginsStarted { get; private set; }

    public virtual void StartInitBackend()
    {
        _log.Info("Backend login started");
        if (!_network.IsReachable)
        {
            _log.Warning("Error. Check internet connection!");
            return;
        }
        LoginsStarted++;
        _userData.RetrieveUserRemoteSave(LocalPlayerId);
        _cloudData.GetData();
    }
}
