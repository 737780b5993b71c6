using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Platform.Backend;

namespace Hearthmerge.Game.Core.StandIns;

/// <summary>
/// Logs the player in with the device account and hands over to the save and content loading, side by side.
/// A failed login is tried again a few times; after that, or after the save could not be read, the login
/// reports <see cref="HasFailed"/> so the loading screen starts it again instead of waiting for good.
/// The device key is the player's credential: it goes to the backend and nowhere else, never into a log line.
/// </summary>
public class BackendLogin : IBackendLogin, IDisposable
{
    public const int MaxLoginRetries = 3;
    public const float RetryDelay = 2f;

    private readonly IUserData _userData;
    private readonly ICloudData _cloudData;
    private readonly IBackendClient _backend;
    private readonly AppInfo _app;
    private readonly NetworkStatus _network;
    private readonly AsyncProcessor _processor;
    private readonly ILog _log;
    private int _retriesLeft = MaxLoginRetries;

    public BackendLogin(IUserData userData, ICloudData cloudData, IBackendClient backend, AppInfo app, NetworkStatus network,
        AsyncProcessor processor, ILog log)
    {
        _userData = userData ?? throw new ArgumentNullException(nameof(userData));
        _cloudData = cloudData ?? throw new ArgumentNullException(nameof(cloudData));
        _backend = backend ?? throw new ArgumentNullException(nameof(backend));
        _app = app ?? throw new ArgumentNullException(nameof(app));
        _network = network ?? throw new ArgumentNullException(nameof(network));
        _processor = processor ?? throw new ArgumentNullException(nameof(processor));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _userData.RemoteReadFailed += OnRemoteReadFailed;
    }

    public int LoginsStarted { get; private set; }

    /// <summary>The backend player id of the latest login; the id screens show, unlike the device key.</summary>
    public string? PlayerId { get; private set; }

    public bool HasFailed { get; private set; }

    private string DeviceKey => _app.DeviceId + _app.PlatformName;

    public virtual void StartInitBackend()
    {
        _log.Info("Backend login started");
        if (!_network.IsReachable)
        {
            _log.Warning("Error. Check internet connection!");
            return;
        }
        LoginsStarted++;
        HasFailed = false;
        _retriesLeft = MaxLoginRetries;
        LoginWithDeviceID();
    }

    public void LoginWithDeviceID() => _backend.LoginWithDevice(DeviceKey, true, OnLoggedIn, OnLoginFailed);

    /// <summary>This platform has no games service to sign in to: the attempt ends at once.</summary>
    public void LinkWithGoogleAccount(Action? onDone) => onDone?.Invoke();

    public void Dispose() => _userData.RemoteReadFailed -= OnRemoteReadFailed;

    private void OnLoggedIn(string playerId)
    {
        PlayerId = playerId;
        _retriesLeft = MaxLoginRetries;
        _log.Info($"Backend login succeeded: player {playerId}");
        _userData.RetrieveUserRemoteSave(playerId);
        _cloudData.GetData();
    }

    private void OnLoginFailed(BackendError error)
    {
        _log.Warning($"Backend login failed: {error.GenerateErrorReport("")}");
        if (_retriesLeft <= 0)
        {
            HasFailed = true;
            return;
        }
        _retriesLeft--;
        _processor.Delay(RetryDelay, LoginWithDeviceID, _processor.ProjectLifetime);
    }

    // The reads retry at once; waiting before the next login keeps a dead backend from being asked every frame.
    private void OnRemoteReadFailed() => _processor.Delay(RetryDelay, () => HasFailed = true, _processor.ProjectLifetime);
}
