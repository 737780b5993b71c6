namespace Hearthmerge.Game.Data.Seams;

/// <summary>What the save loading asks of the backend login.</summary>
public interface IBackendLogin
{
    void LoginWithDeviceID();

    /// <summary><paramref name="onDone"/> runs once the platform sign-in has answered, whatever it answered.</summary>
    void LinkWithGoogleAccount(Action? onDone);
}
