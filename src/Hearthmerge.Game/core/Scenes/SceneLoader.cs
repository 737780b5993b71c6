using System.Collections;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Scenes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Settings;

namespace Hearthmerge.Game.Core.Scenes;

/// <summary>
/// Moves between the loading scene and the game scene: gates the game scene on both readiness flags, hosts the
/// save loop and other game-scene routines, and turns the engine's scene reports into the game's.
/// </summary>
public sealed class SceneLoader : IDisposable
{
    public const int LoadingScene = 0;
    public const int GameScene = 1;

    private readonly EngineHost _host;
    private readonly DataStatus _dataStatus;
    private readonly ISaveLoop _saveManager;
    private readonly ISignalBus _signal;
    private readonly AsyncProcessor _processor;
    private readonly ViewModel _viewModel;
    private readonly PopupViewModel _popupViewModel;
    private SceneManager? _scenes;
    private Lifetime _hosted = new("scene loader");
    private RoutineHandle? _saveLoop;

    public SceneLoader(EngineHost host, DataStatus dataStatus, ISaveLoop saveManager, ISignalBus signal, AsyncProcessor processor,
        ViewModel viewModel, PopupViewModel popupViewModel)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _dataStatus = dataStatus ?? throw new ArgumentNullException(nameof(dataStatus));
        _saveManager = saveManager ?? throw new ArgumentNullException(nameof(saveManager));
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
        _processor = processor ?? throw new ArgumentNullException(nameof(processor));
        _viewModel = viewModel ?? throw new ArgumentNullException(nameof(viewModel));
        _popupViewModel = popupViewModel ?? throw new ArgumentNullException(nameof(popupViewModel));
    }

    public bool IsSaveLoopRunning => _saveLoop is { IsRunning: true };

    /// <summary>The scene manager is made over the built project container, so it arrives after construction.</summary>
    public void Attach(SceneManager scenes)
    {
        if (_scenes != null) throw new InvalidOperationException("SceneLoader is already attached to a scene manager.");
        _scenes = scenes ?? throw new ArgumentNullException(nameof(scenes));
        scenes.SceneLoaded += OnSceneLoaded;
        scenes.SceneUnloaded += OnSceneUnloaded;
    }

    public void LoadGameScene() => Scenes.LoadScene(GameScene);

    public void LoadLoadingScene() => Scenes.LoadScene(LoadingScene);

    /// <summary>Hosts a routine that must stop when the game scene unloads (the first-session counter).</summary>
    public RoutineHandle StartHosted(IEnumerator routine) => _host.Routines.Start(routine, _hosted);

    public void Dispose()
    {
        if (_scenes != null)
        {
            _scenes.SceneLoaded -= OnSceneLoaded;
            _scenes.SceneUnloaded -= OnSceneUnloaded;
        }
        _hosted.End();
    }

    private SceneManager Scenes => _scenes ?? throw new InvalidOperationException("SceneLoader has no scene manager yet.");

    private void OnSceneLoaded(int index)
    {
        GlobalProperties.CurScene = index;
        if (index == GameScene && Scenes.Current is { } context) _processor.BeginSceneScope(context.Lifetime);
        StartHosted(RaiseSceneLoadedAtEndOfFrame(index));
        if (index != LoadingScene) _signal.Fire(new OnGameInitializedSignal());
        else StartHosted(Gate());
    }

    private void OnSceneUnloaded(int index)
    {
        if (index != GameScene) return;
        _host.Tweens.KillAll(complete: false);
        _hosted.End();
        _hosted = new Lifetime("scene loader");
        _saveLoop = null;
        GlobalProperties.ResetAllReactiveProperties();
        GlobalProperties.ResetSceneState();
        // The new game scene registers its own views; until then a lookup must not reach a destroyed one.
        _viewModel.RemoveWhere(v => v.IsDestroyed);
        _popupViewModel.RemoveWhere(v => v.IsDestroyed);
    }

    private static IEnumerator RaiseSceneLoadedAtEndOfFrame(int index)
    {
        yield return Wait.EndOfFrame;
        GlobalProperties.RaiseSceneLoaded(index);
    }

    private IEnumerator Gate()
    {
        // Flags left over from the previous game scene must not open the gate.
        _dataStatus.IsUserDataReady = false;
        _dataStatus.IsInitDataReady = false;
        yield return Wait.Until(() => _dataStatus.IsInitDataReady && _dataStatus.IsUserDataReady);
        yield return Wait.EndOfFrame;
        LoadGameScene();
        _host.Routines.Stop(_saveLoop);
        _saveLoop = StartHosted(_saveManager.StartSave());
    }
}
