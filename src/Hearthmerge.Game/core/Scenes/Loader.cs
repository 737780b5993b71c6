using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Core.StandIns;

namespace Hearthmerge.Game.Core.Scenes;

/// <summary>
/// The loading screen: waits for the network, showing the no-internet panel meanwhile, and starts the login.
/// The login starts at most once per visit of the loading scene: a second login racing the first would load
/// the save again after the game scene had begun using it. Only a login that gave up is started again.
/// </summary>
public sealed class Loader : Node
{
    private readonly BackendLogin _backendLogin;
    private readonly NetworkStatus _network;
    private bool _stop;
    private bool _loginStarted;

    public Loader(BackendLogin backendLogin, NetworkStatus network, Node noInternet) : base("Loader")
    {
        _backendLogin = backendLogin ?? throw new ArgumentNullException(nameof(backendLogin));
        _network = network ?? throw new ArgumentNullException(nameof(network));
        _noInternet = noInternet ?? throw new ArgumentNullException(nameof(noInternet));
    }

    private readonly Node _noInternet;

    public void StartLoading()
    {
        _stop = false;
        if (_loginStarted && !_backendLogin.HasFailed) return;
        _loginStarted = true;
        _backendLogin.StartInitBackend();
    }

    protected override void OnStart() => Check();

    protected override void OnUpdate(float deltaTime) => Check();

    private void Check()
    {
        if (!_network.IsReachable)
        {
            _stop = true;
            _noInternet.SetActive(true);
            return;
        }
        if (_stop || !_loginStarted || _backendLogin.HasFailed)
        {
            _noInternet.SetActive(false);
            StartLoading();
        }
    }
}
