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
}
