using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Core.Scenes;

/// <summary>
/// Base of the game scene's controllers: the game scene's load runs <see cref="GameInitialized"/>, and the
/// loading scene's next load detaches the controller and runs <see cref="GameDispose"/>, once. What a controller
/// binds to <see cref="GameLifetime"/> in between ends after its <see cref="GameDispose"/> without a word of its own.
/// </summary>
public abstract class GameController : IInitializable
{
    private Lifetime _gameLifetime = Ended();

    protected GameController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel, GameRun? run = null)
    {
        Globals = (run ?? GameRun.Current).Globals;
        Signal = signal ?? throw new ArgumentNullException(nameof(signal));
        ViewModel = viewModel ?? throw new ArgumentNullException(nameof(viewModel));
        PopupViewModel = popupViewModel ?? throw new ArgumentNullException(nameof(popupViewModel));
    }

    protected ISignalBus Signal { get; }
    protected ViewModel ViewModel { get; }
    protected PopupViewModel PopupViewModel { get; }
    protected bool IsInitialized { get; private set; }

    /// <summary>The hub of the run this controller belongs to.</summary>
    protected GlobalState Globals { get; }

    /// <summary>From the game scene's start to this controller's dispose; ended outside that span.</summary>
    protected Lifetime GameLifetime => _gameLifetime;

    /// <summary>Multi-touch needs no switching off on the desktop: there is one pointer.</summary>
    public void Initialize() => Globals.OnSceneLoaded.Subscribe(OnLoaded);

    public void OnLoaded(int sceneIndex)
    {
        if (sceneIndex == SceneLoader.GameScene)
        {
            IsInitialized = true;
            _gameLifetime.End();
            _gameLifetime = new Lifetime(GetType().Name);
            GameInitialized();
        }
        else if (sceneIndex == SceneLoader.LoadingScene && IsInitialized)
        {
            IsInitialized = false;
            Globals.OnSceneLoaded.Unsubscribe(OnLoaded);
            GameDispose();
            _gameLifetime.End();
        }
    }

    private static Lifetime Ended()
    {
        var lifetime = new Lifetime();
        lifetime.End();
        return lifetime;
    }

    protected abstract void GameInitialized();

    protected abstract void GameDispose();
}
