using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Services.Backend;

namespace Hearthmerge.Game.Screens.Menu;

/// <summary>
/// A second tap on the loading screen's title copies the player's id for support, then every tap does. The
/// backend's player id is copied, never the device key, which is the login's credential.
/// </summary>
public sealed class CopyPlayerId
{
    private readonly Button _logo;
    private readonly BackendLogin _backendLogin;
    private readonly Action<string> _toClipboard;
    private readonly SimpleMessagePopupLoadingScript _showId;
    private int _tappedCount;

    public CopyPlayerId(Button logo, BackendLogin backendLogin, Action<string> toClipboard, SimpleMessagePopupLoadingScript showId)
    {
        _logo = logo ?? throw new ArgumentNullException(nameof(logo));
        _backendLogin = backendLogin ?? throw new ArgumentNullException(nameof(backendLogin));
        _toClipboard = toClipboard ?? throw new ArgumentNullException(nameof(toClipboard));
        _showId = showId ?? throw new ArgumentNullException(nameof(showId));
        _logo.OnClick.RemoveAllListeners();
        _logo.OnClick.AddListener(Tapped);
    }

    private void Tapped()
    {
        if (++_tappedCount < 2) return;
        // Before the login there is no id to give.
        if (string.IsNullOrEmpty(_backendLogin.PlayerId)) return;
        _toClipboard(_backendLogin.PlayerId);
        _showId.SetActive(true);
    }
}
