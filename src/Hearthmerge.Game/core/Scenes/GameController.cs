using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Core.Scenes;

/// <summary>
/// Base of the game scene's controllers: the game scene's load runs <see cref="GameInitialized"/>, and the
/// loading scene's next load detaches the controller and runs <see cref="GameDispose"/>, once.
/// </summary>
public abstract class GameController : IInitializable
{
    protected GameController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel)
    {
        Signal = signal ?? throw new ArgumentNullException(nameof(signal));
        ViewModel = viewModel ?? throw new ArgumentNullException(nameof(viewModel));
        PopupViewModel = popupViewModel ?? throw new ArgumentNullException(nameof(popupViewModel));
    }

    protected ISignalBus Signal { get; }
    protected ViewModel ViewModel { get; }
    protected PopupViewModel PopupViewModel { get; }
    protected bool IsInitialized { get; private set; }

    /// <summary>Multi-touch needs no switching off on the desktop: there is one pointer.</summary>
    public void Initialize() => GlobalProperties.OnSceneLoaded += OnLoaded;

    public void OnLoaded(int sceneIndex)
    {
        if (sceneIndex == SceneLoader.GameScene)
        {
            IsInitialized = true;
            GameInitialized();
        }
        else if (sceneIndex == SceneLoader.LoadingScene && IsInitialized)
        {
            IsInitialized = false;
            GlobalProperties.OnSceneLoaded -= OnLoaded;
            GameDispose();
        }
    }

    protected abstract void GameInitialized();

    protected abstract void GameDispose();
}
