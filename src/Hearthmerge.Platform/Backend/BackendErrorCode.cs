namespace Hearthmerge.Platform.Backend;

public enum BackendErrorCode
{
    Unknown = 0,
    ServiceUnavailable = 1123,
    NotLoggedIn = 1074,
    AccountNotFound = 1001,
    LinkedAccountAlreadyClaimed = 1012,
    AccountAlreadyLinked = 1011,
    InternalServerError = 1110,
    /// <summary>The server code is unknown, or was used already.</summary>
    InvalidServerAuthCode = 1230,
    /// <summary>An unlink found nothing of that kind linked to the player.</summary>
    AccountNotLinked = 1016,
    /// <summary>The request named a title this backend does not serve.</summary>
    InvalidTitleId = 1039,
}
