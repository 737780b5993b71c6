/*
 * Hands the game sign-in answers and server codes from a LocalGamesService unless a test has set
 * its own. The two overrides last differently: AuthenticationAnswer holds until it is set back to
 * null, while NextCodes is used up one entry per request. Scripted answers go through the main
 * thread queue, so they never arrive inside the call that asked.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Platform.Games;

namespace Hearthmerge.Tests.Game.Services.Backend;

/// <summary>The local games service, with answers a test can set: a failed sign-in, or given codes (empty ones too).</summary>
public sealed class ScriptedGames : IGamesService
{
    private readonly LocalGamesService _inner;
    private readonly MainThreadQueue _mainThread;
    private readonly IServerCodeIssuer _issuer;

    public ScriptedGames(string? account, IServerCodeIssuer issuer, MainThreadQueue mainThread)
    {
        // Issued can be used here because property initialisers run before the constructor body.
        // Wrapping the issuer catches codes where they are made.
        _issuer = new RecordingIssuer(issuer, Issued);
        _inner = new LocalGamesService(account, _issuer, mainThread, new Hearthmerge.Engine.Logging.Log(Hearthmerge.Engine.Logging.LogLevel.Debug));
        _mainThread = mainThread;
    }

    /// <summary>Every code the backend issued for this service.</summary>
    public List<string> Issued { get; } = new();
    public Queue<string?> NextCodes { get; } = new();
    public bool? AuthenticationAnswer { get; set; }
    public int Authentications { get; private set; }

    public string? LocalUserId => _inner.LocalUserId;

    public void Activate(bool debugLogging) => _inner.Activate(debugLogging);

    public void Authenticate(Action<bool> onAnswer)
    {
        Authentications++;
        if (AuthenticationAnswer is { } answer) _mainThread.Post(() => onAnswer(answer));
        else _inner.Authenticate(onAnswer);
    }

    public void RequestServerSideAccess(bool forceRefresh, Action<string?> onAnswer)
    {
        if (NextCodes.Count > 0)
        {
            // A queued null is a real answer and is passed on. Scripted codes bypass the issuer,
            // so they do not appear in Issued.
            string? code = NextCodes.Dequeue();
            _mainThread.Post(() => onAnswer(code));
            return;
        }
        _inner.RequestServerSideAccess(forceRefresh, onAnswer);
    }

    private sealed class RecordingIssuer(IServerCodeIssuer inner, List<string> issued) : IServerCodeIssuer
    {
        public string? IssueServerCode(string accountId)
        {
            string? code = inner.IssueServerCode(accountId);
            if (code != null) issued.Add(code);
            return code;
        }
    }
}
