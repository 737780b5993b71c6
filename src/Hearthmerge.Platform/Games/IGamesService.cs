namespace Hearthmerge.Platform.Games;

/// <summary>
/// The platform's games-service sign-in: the player's platform account, a server code the backend turns into a
/// login or a link, and the Game Center local user's id. Answers come back on the main thread.
/// </summary>
public interface IGamesService
{
    /// <summary>Makes it the active social platform.</summary>
    void Activate(bool debugLogging);

    void Authenticate(Action<bool> onAnswer);

    /// <summary>A server code for the signed-in account; without a forced refresh it may hand back the last one again.</summary>
    void RequestServerSideAccess(bool forceRefresh, Action<string?> onAnswer);

    /// <summary>The Game Center local user's id; null while nobody is signed in.</summary>
    string? LocalUserId { get; }
}
