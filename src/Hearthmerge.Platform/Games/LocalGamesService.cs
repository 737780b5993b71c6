using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Platform.Games;

/// <summary>
/// The desktop's games service: signed out unless the run names a test account, which then stands for the
/// player's platform account. Server codes come from the local backend and are good for one request; without
/// a forced refresh the last code is handed out again, spent or not, as a platform's cached code would be.
/// Codes are never logged.
/// </summary>
public sealed class LocalGamesService : IGamesService
{
    private readonly string? _account;
    private readonly IServerCodeIssuer _issuer;
    private readonly MainThreadQueue _mainThread;
    private readonly ILog _log;
    private bool _debugLogging;
    private string? _lastCode;

    public LocalGamesService(string? account, IServerCodeIssuer issuer, MainThreadQueue mainThread, ILog log)
    {
        _account = string.IsNullOrWhiteSpace(account) ? null : account.Trim();
        _issuer = issuer ?? throw new ArgumentNullException(nameof(issuer));
        _mainThread = mainThread ?? throw new ArgumentNullException(nameof(mainThread));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public bool IsSignedIn => _account != null;

    public string? LocalUserId => _account;

    public void Activate(bool debugLogging) => _debugLogging = debugLogging;

    public void Authenticate(Action<bool> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        if (_debugLogging) _log.Info(_account == null ? "Games service: no account is signed in" : $"Games service: signed in as {_account}");
        bool signedIn = _account != null;
        _mainThread.Post(() => onAnswer(signedIn));
    }

    public void RequestServerSideAccess(bool forceRefresh, Action<string?> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(onAnswer);
        string? code = null;
        if (_account != null)
        {
            if (forceRefresh || _lastCode == null) _lastCode = _issuer.IssueServerCode(_account) ?? _lastCode;
            code = _lastCode;
        }
        if (_debugLogging) _log.Info(code == null ? "Games service: no server code" : "Games service: handed out a server code");
        _mainThread.Post(() => onAnswer(code));
    }
}
