/*
 * Forwards each account action to BackendLogin and keeps no login state itself; Initialize must
 * run before the registry can find it.
 */
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Services.Backend;

/// <summary>The account buttons' entry points; the settings popup finds it in the view registry.</summary>
public sealed class AccountLoginManager : ViewBase
{
    private readonly BackendLogin _backendLogin;

    public AccountLoginManager(BackendLogin backendLogin) : base(nameof(AccountLoginManager))
    {
        _backendLogin = backendLogin ?? throw new ArgumentNullException(nameof(backendLogin));
    }

    public override void Initialize() => ViewModel.Register(this);

    /// <summary>
    /// Null is fine here: BackendLogin calls onDone only if present, and a finished link fires the
    /// status signals.
    /// </summary>
    public void LinkGoogleAccount() => _backendLogin.LinkWithGoogleAccount(null);

    public void LinkGameCenterAccount() => _backendLogin.LinkWithGameCenterAccount(null);

    /// <summary>
    /// On success this clears both link flags, so the next login uses the device account.
    /// </summary>
    public void LoginWithDeviceID() => _backendLogin.LoginWithDeviceIDAndNotReload();
}
