using Hearthmerge.Game.Services.Backend;
using Hearthmerge.Game.Data.Seams;

namespace Hearthmerge.Game.Core.Composition;

/// <summary>
/// The save loading needs the login and the login needs the save loading; the save loading is made
/// first, so it gets this link, which the composition root points at the login once both exist.
/// </summary>
public sealed class BackendLoginLink : IBackendLogin
{
    private BackendLogin? _target;

    public void Connect(BackendLogin target)
    {
        if (_target != null) throw new InvalidOperationException("The backend login link is already connected.");
        _target = target ?? throw new ArgumentNullException(nameof(target));
    }

    public void LoginWithDeviceID() => Target.LoginWithDeviceID();

    public void LinkWithGoogleAccount(Action? onDone) => Target.LinkWithGoogleAccount(onDone);

    private BackendLogin Target => _target ?? throw new InvalidOperationException("The backend login link was used before the login existed.");
}
