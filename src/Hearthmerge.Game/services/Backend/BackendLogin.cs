using System.Globalization;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Platform.Backend;
using Hearthmerge.Platform.Games;

namespace Hearthmerge.Game.Services.Backend;

/// <summary>
/// Logs the player in to the backend (the linked platform account while the flags say there is one, else the
/// device account), links and unlinks platform accounts, loads a linked account's progress and disconnects.
/// One login runs at a time: each start is an attempt, and answers of an attempt that was replaced are dropped.
/// Failed logins are tried again after a growing delay from a budget; once it is spent the login has given up,
/// and only the player's retry (which refills it) starts another.
/// The device key and the server codes are credentials: they go to the backend and to protected storage only,
/// and every backend report is cleaned of them before it is logged.
/// </summary>
public class BackendLogin : IBackendLogin, IDisposable
{
    public const int RetryBudget = 5;
    public const float FirstRetryDelay = 1f;
    public const float AuthenticationWait = 2f;
    public const float RelinkDelay = 3f;
    public const float ReloadDelay = 2f;

    private readonly IUserData _userData;
    private readonly ICloudData _cloudData;
    private readonly IBackendClient _backend;
    private readonly IGamesService _games;
    private readonly AppInfo _app;
    private readonly NetworkStatus _network;
    private readonly AsyncProcessor _processor;
    private readonly ISignalBus _signal;
    private readonly PrefsHelper _prefs;
    private readonly SaveGate _gate;
    private readonly SceneLoader _sceneLoader;
    private readonly PopupViewModel _popupViewModel;
    private readonly GameSettings _settings;
    private readonly ILog _log;
    private int _retries = RetryBudget;
    private int _attempt;
    private bool _inFlight;
    private bool _loggedInThisVisit;
    private bool _conflictWaiting;

    public BackendLogin(IUserData userData, ICloudData cloudData, IBackendClient backend, IGamesService games, AppInfo app,
        NetworkStatus network, AsyncProcessor processor, ISignalBus signal, PrefsHelper prefs, SaveGate gate,
        SceneLoader sceneLoader, PopupViewModel popupViewModel, GameSettings settings, ILog log)
    {
        _userData = userData ?? throw new ArgumentNullException(nameof(userData));
        _cloudData = cloudData ?? throw new ArgumentNullException(nameof(cloudData));
        _backend = backend ?? throw new ArgumentNullException(nameof(backend));
        _games = games ?? throw new ArgumentNullException(nameof(games));
        _app = app ?? throw new ArgumentNullException(nameof(app));
        _network = network ?? throw new ArgumentNullException(nameof(network));
        _processor = processor ?? throw new ArgumentNullException(nameof(processor));
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _gate = gate ?? throw new ArgumentNullException(nameof(gate));
        _sceneLoader = sceneLoader ?? throw new ArgumentNullException(nameof(sceneLoader));
        _popupViewModel = popupViewModel ?? throw new ArgumentNullException(nameof(popupViewModel));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _userData.RemoteReadFailed += OnRemoteReadFailed;
        _signal.Subscribe<OnGameInitializedSignal>(OnGameInitialized);
    }

    public int LoginsStarted { get; private set; }

    /// <summary>The backend player id of the latest successful login; the id screens show, unlike the device key.</summary>
    public string? BackendID { get; private set; }

    public string? PlayerId => BackendID;

    /// <summary>The retry budget is spent and the login stopped: the player is told and can try again.</summary>
    public bool HasGivenUp { get; private set; }

    public int RetriesLeft => _retries;

    /// <summary>A login of this visit to the loading scene is under way or done; another start would race it.</summary>
    public bool NeedsStart => !_inFlight && !_loggedInThisVisit && !HasGivenUp;

    /// <summary>The device key: the device's id followed by the platform's name.</summary>
    public string ReturnDeviceID() => _app.DeviceId + _app.PlatformName;

    /// <summary>A new visit to the loading scene: it logs in again, whatever the last visit did.</summary>
    public void BeginVisit()
    {
        _attempt++;
        _inFlight = false;
        _loggedInThisVisit = false;
    }

    public virtual void StartInitBackend()
    {
        if (_inFlight || _loggedInThisVisit)
        {
            _log.Info(_inFlight ? "Backend login already under way" : "Already logged in on this visit");
            return;
        }
        LoginsStarted++;
        HasGivenUp = false;
        _inFlight = true;
        Begin(++_attempt);
    }

    /// <summary>The player's retry after the login gave up: a fresh budget and a new login.</summary>
    public void Retry()
    {
        if (!HasGivenUp) return;
        _retries = RetryBudget;
        HasGivenUp = false;
        StartInitBackend();
    }

    public void LoginWithDeviceID() => DeviceLogin(_attempt);

    // S1: a step that throws is one failure like any other.
    private void Begin(int attempt)
    {
        _log.Info("Backend login started");
        try
        {
            TryToSignIn(attempt);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Error($"The backend login failed to start ({e.GetType().Name})");
            LoginFailed(attempt, null);
        }
    }

    private void TryToSignIn(int attempt)
    {
        if (!_network.IsReachable)
        {
            _log.Warning("Error. Check internet connection!");
            // Not a failure: the loading scene starts the login again once the network is back.
            _inFlight = false;
            return;
        }
        LoginToBackend(attempt);
    }

    private void LoginToBackend(int attempt)
    {
        if (_prefs.IsLinkedInWithGoogle() || _prefs.IsLinkedInWithApple())
        {
            _log.Info("Found Account! trying to loggin");
            LoginWithRecoverableAccount(attempt);
        }
        else
        {
            DeviceLogin(attempt);
        }
    }

    private void LoginWithRecoverableAccount(int attempt)
    {
        _games.Activate(debugLogging: true);
        _games.Authenticate(authenticated =>
        {
            if (!IsCurrent(attempt)) return;
            if (!authenticated)
            {
                _log.Info("Could Not Authenticate, Login in with Device ID");
                DeviceLogin(attempt);
                return;
            }
            _processor.Delay(AuthenticationWait, () =>
            {
                if (!IsCurrent(attempt)) return;
                _games.RequestServerSideAccess(false, code =>
                {
                    if (!IsCurrent(attempt)) return;
                    StoreCode(code);
                    _backend.LoginWithGoogleAccount(_settings.BackendSettings.TitleId, _prefs.GetAuthCodeGoogle(), false,
                        id => LinkedLoginSucceeded(attempt, id), error => RetryLinkedLogin(attempt, error));
                });
            }, _processor.ProjectLifetime);
        });
    }

    // L4: once more with a fresh code. Only a refusal of the account itself ends the link; an outage is a failed login.
    private void RetryLinkedLogin(int attempt, BackendError first)
    {
        if (!IsCurrent(attempt)) return;
        _games.RequestServerSideAccess(true, code =>
        {
            if (!IsCurrent(attempt)) return;
            StoreCode(code);
            _log.Info(Clean(first.GenerateErrorReport("")) + " Retrying to login!");
            _backend.LoginWithGoogleAccount(_settings.BackendSettings.TitleId, _prefs.GetAuthCodeGoogle(), false,
                id => LinkedLoginSucceeded(attempt, id),
                error =>
                {
                    if (!IsCurrent(attempt)) return;
                    if (!IsAccountRefusal(error))
                    {
                        LoginFailed(attempt, error);
                        return;
                    }
                    _log.Info("Could Not Login with Account :( Login in with Device ID");
                    _prefs.ResetLinkWithApple();
                    _prefs.ResetLinkWithGoogle();
                    DeviceLogin(attempt);
                });
        });
    }

    private void LinkedLoginSucceeded(int attempt, string playerId)
    {
        if (!IsCurrent(attempt)) return;
        _log.Info("Logged in successfully, now retrieving data!");
        _prefs.SaveLinkWithGoogle();
        LoggedIn(playerId);
    }

    private void DeviceLogin(int attempt) =>
        _backend.LoginWithDevice(ReturnDeviceID(), true,
            id =>
            {
                if (!IsCurrent(attempt)) return;
                _log.Info("Congratulations, you made your first successful API call!");
                LoggedIn(id);
            },
            error =>
            {
                if (IsCurrent(attempt)) LoginFailed(attempt, error);
            });

    private void LoggedIn(string playerId)
    {
        BackendID = playerId;
        _inFlight = false;
        _loggedInThisVisit = true;
        _userData.RetrieveUserRemoteSave(playerId);
        _cloudData.GetData();
    }

    // D3, with a growing delay: retries at once would all fall into the same outage.
    private void LoginFailed(int attempt, BackendError? error)
    {
        string report = error == null ? "" : Clean(error.GenerateErrorReport(""));
        _log.Warning("Something went wrong with your first API call.  :(");
        _log.Error("Here's some debug information:\n" + report);
        if (_retries >= 1)
        {
            float delay = RetryDelay(RetryBudget - _retries);
            _retries--;
            _log.Info(string.Create(CultureInfo.InvariantCulture, $"Trying the login again in {delay:0.#} s ({_retries} retries left)"));
            _processor.Delay(delay, () =>
            {
                if (IsCurrent(attempt)) Begin(attempt);
            }, _processor.ProjectLifetime);
            return;
        }
        _log.Error("Got error retrieving user data\n" + report);
        _inFlight = false;
        HasGivenUp = true;
    }

    /// <summary>The wait before retry <paramref name="used"/> + 1: one second, doubling each time.</summary>
    public static float RetryDelay(int used) => FirstRetryDelay * MathF.Pow(2f, Math.Max(0, used));

    // The save could not be read after its own retries: the login is tried again from the budget.
    private void OnRemoteReadFailed()
    {
        if (!_loggedInThisVisit) return;
        _loggedInThisVisit = false;
        _inFlight = true;
        LoginFailed(_attempt, null);
    }

    private bool IsCurrent(int attempt) => attempt == _attempt;

    /// <summary>The backend refused the account (the link is gone or the code is bad), as against not answering.</summary>
    public static bool IsAccountRefusal(BackendError error) =>
        error.Error is BackendErrorCode.AccountNotFound or BackendErrorCode.InvalidServerAuthCode or BackendErrorCode.InvalidTitleId;

    private void StoreCode(string? code)
    {
        if (!string.IsNullOrEmpty(code)) _prefs.SetAuthCodeGoogle(code);
    }

    /// <summary>A report as it may be logged: without the device key or the stored server code.</summary>
    public string Clean(string report)
    {
        string cleaned = report.Replace(ReturnDeviceID(), "[device key]", StringComparison.Ordinal);
        string code = _prefs.GetAuthCodeGoogle();
        return code.Length == 0 ? cleaned : cleaned.Replace(code, "[server code]", StringComparison.Ordinal);
    }

    // Linking a Google account

    public void LinkWithGoogleAccount(Action? onDone)
    {
        _games.Activate(debugLogging: true);
        _games.Authenticate(authenticated =>
        {
            onDone?.Invoke();
            if (!authenticated)
            {
                _prefs.ResetLinkWithGoogle();
                _log.Info("Unsuccessful Google login");
                return;
            }
            _log.Info("Linking the Google account");
            _games.RequestServerSideAccess(false, code =>
            {
                StoreCode(code);
                _backend.LinkGoogleAccount(_prefs.GetAuthCodeGoogle(), false, GoogleLinkSuccess,
                    _ => RelinkGoogle(relinked: false));
            });
        });
    }

    private void RelinkGoogle(bool relinked) =>
        _games.RequestServerSideAccess(true, code =>
        {
            StoreCode(code);
            _backend.LinkGoogleAccount(_prefs.GetAuthCodeGoogle(), false, GoogleLinkSuccess, error => GoogleLinkFailure(error, relinked));
        });

    private void GoogleLinkFailure(BackendError error, bool relinked)
    {
        _log.Info($"Google link refused: {error.Error}");
        if (error.Error == BackendErrorCode.LinkedAccountAlreadyClaimed)
        {
            ShowConflict();
        }
        else if (error.Error == BackendErrorCode.AccountAlreadyLinked && !relinked)
        {
            _backend.UnlinkGoogleAccount(GoogleUnlinked, _ => _signal.Fire(new LoginStatusChangeSignal()));
            _processor.Delay(RelinkDelay, () => RelinkGoogle(relinked: true), _processor.ProjectLifetime);
        }
        _prefs.ResetLinkWithGoogle();
        _log.Info("Unsuccessful Google Link");
        FireBoth();
    }

    private void GoogleLinkSuccess()
    {
        _prefs.SaveLinkWithGoogle();
        _log.Info("Successfully Linked Google account");
        FireBoth();
    }

    private void GoogleUnlinked()
    {
        _prefs.ResetLinkWithGoogle();
        _log.Info("Unlinked the Google account");
        FireBoth();
    }

    // Linking a Game Center account

    public void LinkWithGameCenterAccount(Action? onDone)
    {
        _games.Authenticate(authenticated =>
        {
            if (!authenticated)
            {
                _prefs.ResetLinkWithApple();
                _log.Info("Unsuccessful Game Center login");
                onDone?.Invoke();
                return;
            }
            onDone?.Invoke();
            _backend.LinkGameCenterAccount(_games.LocalUserId ?? "", false, GameCenterLinkSuccess, error =>
            {
                _log.Info($"Failed to Link Game Center Account, reason: {error.Error}");
                _backend.LinkGameCenterAccount(_games.LocalUserId ?? "", false, GameCenterLinkSuccess, again => GameCenterLinkFailure(again, false));
            });
        });
    }

    private void GameCenterLinkFailure(BackendError error, bool relinked)
    {
        if (error.Error == BackendErrorCode.AccountAlreadyLinked)
        {
            if (!relinked)
            {
                _backend.UnlinkGameCenterAccount(GameCenterUnlinked, _ => _signal.Fire(new LoginStatusChangeSignal()));
                _processor.Delay(RelinkDelay, () => _backend.LinkGameCenterAccount(_games.LocalUserId ?? "", false, GameCenterLinkSuccess,
                    again => GameCenterLinkFailure(again, true)), _processor.ProjectLifetime);
            }
        }
        else if (error.Error == BackendErrorCode.LinkedAccountAlreadyClaimed)
        {
            ShowConflict();
        }
        _prefs.ResetLinkWithApple();
        _log.Info("Unsuccessful Game Center Link");
        FireBoth();
    }

    private void GameCenterLinkSuccess()
    {
        _prefs.SaveLinkWithApple();
        _log.Info("Successfully logged in with Apple account");
        FireBoth();
    }

    private void GameCenterUnlinked()
    {
        _prefs.ResetLinkWithApple();
        _log.Info("Successfully un logged of Apple account");
        FireBoth();
    }

    // The progress conflict

    /// <summary>True while a conflict waits for the game scene's popup.</summary>
    public bool IsConflictWaiting => _conflictWaiting;

    // A link answered in the loading scene finds no popup yet: the conflict waits for the game scene's.
    private void ShowConflict()
    {
        if (GlobalProperties.CurScene == SceneLoader.GameScene
            && _popupViewModel.Find(nameof(GameProgressConflictView)) is GameProgressConflictView { IsDestroyed: false } view)
        {
            _conflictWaiting = false;
            view.Show();
            return;
        }
        _conflictWaiting = true;
    }

    private void OnGameInitialized()
    {
        if (_conflictWaiting) ShowConflict();
    }

    /// <summary>Load cloud: log in to the linked account and reload, so the start-up loads that account's progress.</summary>
    public void LoginToAccount()
    {
        _games.RequestServerSideAccess(true, code =>
        {
            StoreCode(code);
            _backend.LoginWithGoogleAccount(_settings.BackendSettings.TitleId, _prefs.GetAuthCodeGoogle(), false,
                id =>
                {
                    _prefs.SaveLinkWithGoogle();
                    GlobalProperties.IsPiggyStarted.Value = false;
                    BackendID = id;
                    _log.Info("This device is now linked to the Google account");
                    _signal.Fire(new LoginStatusChangeSignal());
                    // The local copy is this device's other game: the reloaded start-up must take the account's.
                    _userData.TakeCloudAtNextLoad();
                    _gate.Hold(SaveHoldOwners.AccountSwitch);
                    _processor.Delay(ReloadDelay, _sceneLoader.LoadLoadingScene, _processor.ProjectLifetime);
                    _signal.Fire(new AccountStatusChangeSignal());
                },
                _ => _log.Info("Could not Login to google account"));
        });
    }

    // Disconnecting

    /// <summary>
    /// Takes the device off the linked account and goes on with a device account of its own. Each step goes on only
    /// when the one before worked; a failure leaves the link as it was, says so, and lets saving go on.
    /// </summary>
    public void CreateCopyBackendAccount()
    {
        _gate.Hold(SaveHoldOwners.AccountSwitch);
        _backend.UnlinkDevice(ReturnDeviceID(),
            () =>
            {
                _log.Info("The device id was unlinked");
                LoginWithDeviceIDAndNotReload();
            },
            error =>
            {
                if (error.Error == BackendErrorCode.AccountNotLinked)
                {
                    LoginWithDeviceIDAndNotReload();
                    return;
                }
                _log.Warning("The device could not be disconnected: " + Clean(error.GenerateErrorReport("")));
                _gate.Release(SaveHoldOwners.AccountSwitch);
                _signal.Fire(new LoginStatusChangeSignal());
            });
    }

    public void LoginWithDeviceIDAndNotReload() =>
        _backend.LoginWithDevice(ReturnDeviceID(), true,
            id =>
            {
                _prefs.ResetLinkWithApple();
                _prefs.ResetLinkWithGoogle();
                _signal.Fire(new LoginStatusChangeSignal());
                BackendID = id;
                _gate.Release(SaveHoldOwners.AccountSwitch);
            },
            error =>
            {
                _log.Warning("The device login failed: " + Clean(error.GenerateErrorReport("")));
                _gate.Release(SaveHoldOwners.AccountSwitch);
                _signal.Fire(new LoginStatusChangeSignal());
            });

    private void FireBoth()
    {
        _signal.Fire(new LoginStatusChangeSignal());
        _signal.Fire(new AccountStatusChangeSignal());
    }

    public void Dispose()
    {
        _userData.RemoteReadFailed -= OnRemoteReadFailed;
        _signal.Unsubscribe<OnGameInitializedSignal>(OnGameInitialized);
    }
}
