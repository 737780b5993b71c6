namespace Hearthmerge.Game.Services.Settings;

/// <summary>
/// The settings popup's id and account texts. Only the backend's player id is ever shown or copied: the device
/// key is the login credential and stays out of both.
/// </summary>
public static class PlayerIdTexts
{
    public const string NoId = "not logged in yet";

    public static string Shown(string? backendId) => "Player ID: " + (string.IsNullOrEmpty(backendId) ? NoId : backendId);

    /// <summary>What the copy button puts on the clipboard; null while there is no id to copy.</summary>
    public static string? Copied(bool linked, string? backendId) =>
        string.IsNullOrEmpty(backendId) ? null : (linked ? "Connected " : "Disconnected ") + backendId;

    public static string Account(bool linked) => linked ? "Account: linked" : "Account: not linked";
}
