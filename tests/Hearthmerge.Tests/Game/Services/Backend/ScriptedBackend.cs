/*
 * Lets a test choose how coming backend requests fail and look up afterwards what was asked and
 * when. Every request method goes through Refused, which records the call and then either answers
 * it with the next queued code or lets it go on to the LocalBackend. The queues are keyed by
 * method name, so a test passes nameof of the interface method and queues its codes before the
 * request is made. Login state is read from the inner backend, which a scripted refusal never
 * reaches and so cannot change.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Platform.Backend;

namespace Hearthmerge.Tests.Game.Services.Backend;

/// <summary>
/// The local backend with a script in front: every request is recorded with the codes it carried, and a request
/// given refusals answers them, one per call, before it reaches the database again.
/// </summary>
public sealed class ScriptedBackend : IBackendClient
{
    private readonly LocalBackend _inner;
    private readonly MainThreadQueue _mainThread;
    private readonly Dictionary<string, Queue<BackendErrorCode>> _refusals = new(StringComparer.Ordinal);

    public ScriptedBackend(LocalBackend inner, MainThreadQueue mainThread)
    {
        _inner = inner;
        _mainThread = mainThread;
    }

    public List<string> Calls { get; } = new();
    /// <summary>
    /// Filled by the Google login and the Google link before the script is asked, so codes of
    /// refused requests are in it too.
    /// </summary>
    public List<string> SentCodes { get; } = new();
    /// <summary>
    /// The clock that stamps Timeline; while it is null, each entry gets time 0.
    /// </summary>
    public Func<float>? Now { get; set; }
    public List<(string Call, float At)> Timeline { get; } = new();

    public BackendSettings Settings => _inner.Settings;
    public bool IsClientLoggedIn => _inner.IsClientLoggedIn;
    public string? PlayerId => _inner.PlayerId;

    /// <summary>
    /// Adds to the end of what is already queued, so a second call extends the script. Passing no
    /// codes leaves an empty queue, which lets requests through as if nothing had been scripted.
    /// </summary>
    public void Refuse(string call, params BackendErrorCode[] codes)
    {
        if (!_refusals.TryGetValue(call, out var queue)) _refusals[call] = queue = new Queue<BackendErrorCode>();
        foreach (var code in codes) queue.Enqueue(code);
    }

    /// <summary>
    /// Counts refused requests as well as those passed on.
    /// </summary>
    public int Count(string call) => Calls.Count(c => c == call);

    /// <summary>
    /// Returns true when it has taken over the answer. The caller must then not forward the
    /// request, or it would be answered twice.
    /// </summary>
    private bool Refused(string call, Action<BackendError> onFailure)
    {
        Calls.Add(call);
        Timeline.Add((call, Now?.Invoke() ?? 0f));
        if (!_refusals.TryGetValue(call, out var queue) || queue.Count == 0) return false;
        var code = queue.Dequeue();
        // Posted instead of called directly, so the caller's own method returns before its failure
        // handler runs.
        _mainThread.Post(() => onFailure(new BackendError(code, "scripted refusal")));
        return true;
    }

    public void LoginWithDevice(string deviceKey, bool createAccount, Action<string> onSuccess, Action<BackendError> onFailure)
    {
        if (!Refused(nameof(LoginWithDevice), onFailure)) _inner.LoginWithDevice(deviceKey, createAccount, onSuccess, onFailure);
    }

    public void GetUserData(string playerId, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError> onFailure)
    {
        if (!Refused(nameof(GetUserData), onFailure)) _inner.GetUserData(playerId, onSuccess, onFailure);
    }

    public void UpdateUserData(IReadOnlyDictionary<string, string> data, Action onSuccess, Action<BackendError> onFailure)
    {
        if (!Refused(nameof(UpdateUserData), onFailure)) _inner.UpdateUserData(data, onSuccess, onFailure);
    }

    public void LoginWithGoogleAccount(string titleId, string serverAuthCode, bool createAccount, Action<string> onSuccess, Action<BackendError> onFailure)
    {
        SentCodes.Add(serverAuthCode);
        if (!Refused(nameof(LoginWithGoogleAccount), onFailure)) _inner.LoginWithGoogleAccount(titleId, serverAuthCode, createAccount, onSuccess, onFailure);
    }

    public void LinkGoogleAccount(string serverAuthCode, bool forceLink, Action onSuccess, Action<BackendError> onFailure)
    {
        SentCodes.Add(serverAuthCode);
        if (!Refused(nameof(LinkGoogleAccount), onFailure)) _inner.LinkGoogleAccount(serverAuthCode, forceLink, onSuccess, onFailure);
    }

    public void LinkGameCenterAccount(string gameCenterId, bool forceLink, Action onSuccess, Action<BackendError> onFailure)
    {
        if (!Refused(nameof(LinkGameCenterAccount), onFailure)) _inner.LinkGameCenterAccount(gameCenterId, forceLink, onSuccess, onFailure);
    }

    public void UnlinkGoogleAccount(Action onSuccess, Action<BackendError> onFailure)
    {
        if (!Refused(nameof(UnlinkGoogleAccount), onFailure)) _inner.UnlinkGoogleAccount(onSuccess, onFailure);
    }

    public void UnlinkGameCenterAccount(Action onSuccess, Action<BackendError> onFailure)
    {
        if (!Refused(nameof(UnlinkGameCenterAccount), onFailure)) _inner.UnlinkGameCenterAccount(onSuccess, onFailure);
    }

    public void UnlinkDevice(string deviceKey, Action onSuccess, Action<BackendError> onFailure)
    {
        if (!Refused(nameof(UnlinkDevice), onFailure)) _inner.UnlinkDevice(deviceKey, onSuccess, onFailure);
    }
}
