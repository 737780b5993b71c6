using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Services.Backend;

namespace Hearthmerge.Game.Core.Scenes;

/// <summary>
/// The loading screen: waits for the network, showing the no-internet panel meanwhile, and starts the login.
/// One login runs per visit of the loading scene: a second login racing the first would load the save again
/// after the game scene had begun using it. A login stopped by a lost network starts again when it returns;
/// one that gave up waits for the player's retry.
/// </summary>
public sealed class Loader : Node
{
    private readonly BackendLogin _backendLogin;
    private readonly NetworkStatus _network;
    private readonly Node _noInternet;

    public Loader(BackendLogin backendLogin, NetworkStatus network, Node noInternet) : base("Loader")
    {
        _backendLogin = backendLogin ?? throw new ArgumentNullException(nameof(backendLogin));
        _network = network ?? throw new ArgumentNullException(nameof(network));
        _noInternet = noInternet ?? throw new ArgumentNullException(nameof(noInternet));
    }

    public void StartLoading()
    {
        if (_backendLogin.NeedsStart) _backendLogin.StartInitBackend();
    }

    protected override void OnStart()
    {
        _backendLogin.BeginVisit();
        Check();
    }

    protected override void OnUpdate(float deltaTime) => Check();

    private void Check()
    {
        if (!_network.IsReachable)
        {
            _noInternet.SetActive(true);
            return;
        }
        _noInternet.SetActive(false);
        StartLoading();
    }
}
