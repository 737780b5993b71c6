namespace Hearthmerge.Platform.Backend;

/// <summary>
/// The backend service as the game uses it: device login and the player's user-data record of key/value texts.
/// Every answer comes back later, on the main thread, through one of the two callbacks.
/// </summary>
public interface IBackendClient
{
    BackendSettings Settings { get; }
    bool IsClientLoggedIn { get; }
    /// <summary>The backend player id of the latest successful login.</summary>
    string? PlayerId { get; }

    /// <summary>Logs in with the device key; with <paramref name="createAccount"/> an unknown key gets a new player.</summary>
    void LoginWithDevice(string deviceKey, bool createAccount, Action<string> onSuccess, Action<BackendError> onFailure);

    /// <summary>Every key of the player's record; a player with no record yet answers an empty map.</summary>
    void GetUserData(string playerId, Action<IReadOnlyDictionary<string, string>> onSuccess, Action<BackendError> onFailure);

    /// <summary>Writes all the given keys for the logged-in player, all or none.</summary>
    void UpdateUserData(IReadOnlyDictionary<string, string> data, Action onSuccess, Action<BackendError> onFailure);

    /// <summary>Logs in as the player linked to the games-service account behind the single-use server code.</summary>
    void LoginWithGoogleAccount(string titleId, string serverAuthCode, bool createAccount, Action<string> onSuccess, Action<BackendError> onFailure);

    /// <summary>Links the games-service account behind the server code to the logged-in player.</summary>
    void LinkGoogleAccount(string serverAuthCode, bool forceLink, Action onSuccess, Action<BackendError> onFailure);

    void LinkGameCenterAccount(string gameCenterId, bool forceLink, Action onSuccess, Action<BackendError> onFailure);

    void UnlinkGoogleAccount(Action onSuccess, Action<BackendError> onFailure);

    void UnlinkGameCenterAccount(Action onSuccess, Action<BackendError> onFailure);

    /// <summary>Takes the device key off the logged-in player, so its next device login makes a fresh player.</summary>
    void UnlinkDevice(string deviceKey, Action onSuccess, Action<BackendError> onFailure);
}
