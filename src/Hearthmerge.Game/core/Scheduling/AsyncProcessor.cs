using System.Collections;
using System.Globalization;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Services.RemoteConfig;

namespace Hearthmerge.Game.Core.Scheduling;

/// <summary>
/// The persistent host of timed routines: delayed calls, countdowns, per-second and per-frame ticks, waits,
/// the popup queue and the work queue, plus the app's pause and focus relays.
/// <para>
/// Work has an owner. Work scheduled without one while the game scene is up belongs to that scene and is
/// cancelled when it unloads, so no callback ever reaches a view or controller of a scene that is gone;
/// project services pass <see cref="ProjectLifetime"/> to keep theirs alive across reloads.
/// </para>
/// </summary>
public sealed partial class AsyncProcessor : IInitializable, IDisposable
{
    public const int TutorialPopupOrder = 9999999;

    private readonly EngineHost _host;
    private readonly IWallClock _clock;
    private readonly RemoteConfigInitializer _remoteConfig;
    private readonly GameRun _run;
    private readonly Queue<IEnumerator> _workQueue = new();
    private List<PopupOrder> _popUpQueue = new();
    private Action? _popUpQueueFinished;
    private RoutineHandle? _popupQueueRoutine;
    private RoutineHandle? _workQueueRoutine;
    private bool _disposed;

    public AsyncProcessor(EngineHost host, ISignalBus signal, IWallClock clock, RemoteConfigInitializer remoteConfig,
        GameRun? run = null)
    {
        _run = run ?? GameRun.Current;
        _host = host ?? throw new ArgumentNullException(nameof(host));
        this.Signal = signal ?? throw new ArgumentNullException(nameof(signal));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _remoteConfig = remoteConfig ?? throw new ArgumentNullException(nameof(remoteConfig));

        // Wake: the seconds counter runs from here, reading 1 at once.
        _host.Routines.Start(InterstitialsSecondsCounter(), ProjectLifetime);
        signal.Subscribe<OnGameInitializedSignal>(OnGameInitialized);
        _host.FrameStarted += OnFrameStarted;
    }

    /// <summary>The current run's first host; later ones never replace it while it lives.</summary>
    public static AsyncProcessor? I => GameRun.Current.First<AsyncProcessor>();

    /// <summary>Whether the current run's window has the keyboard.</summary>
    public static bool HasFocus => I?.IsFocused ?? true;

    /// <summary>Whether the current run is paused (its window minimised).</summary>
    public static bool Paused => I?.IsPaused ?? false;

    public bool IsFocused { get; private set; } = true;
    public bool IsPaused { get; private set; }

    /// <summary>Raised when the popup queue finds itself empty after an idle frame; each listener runs once.</summary>
    public static event Action? PopUpQueueFinished
    {
        add => Require()._popUpQueueFinished += value;
        remove
        {
            if (I is { } processor) processor._popUpQueueFinished -= value;
        }
    }

    public ISignalBus Signal { get; }

    /// <summary>Work of the project services: lives until the host is disposed.</summary>
    public Lifetime ProjectLifetime { get; } = new("project");

    /// <summary>The game scene while it is loaded; null in the loading scene.</summary>
    public Lifetime? SceneLifetime { get; private set; }

    /// <summary>Where unowned work goes: the game scene while it is up, else the project.</summary>
    public Lifetime CurrentLifetime => SceneLifetime is { IsEnded: false } scene ? scene : ProjectLifetime;

    public int InGameInterstitalsTimer { get; private set; }

    public IReadOnlyList<PopupOrder> PopUpQueue => _popUpQueue;

    public event Action<bool>? OnApplicationPauseEvent;
    public event Action<bool>? OnApplicationFocusEvent;
    public event Action? OnMouseClick;

    public float DeltaTime => _host.Clock.DeltaTime;

    /// <summary>The container's initialise step: becomes the run's instance unless a live host is, then starts the queues.</summary>
    public void Initialize()
    {
        _run.Claim(this);
        _workQueueRoutine ??= _host.Routines.Start(WorkQueue(), ProjectLifetime);
        _popupQueueRoutine ??= _host.Routines.Start(PopupQueue(), ProjectLifetime);
    }

    /// <summary>
    /// The game scene has loaded: its unowned work joins <paramref name="sceneLifetime"/>. When that ends the
    /// queued popups and the queue's one-shot listeners go with it, and a popup still showing stops holding the queue.
    /// </summary>
    public void BeginSceneScope(Lifetime sceneLifetime)
    {
        ArgumentNullException.ThrowIfNull(sceneLifetime);
        SceneLifetime = sceneLifetime;
        sceneLifetime.OnEnd(() => EndSceneScope(sceneLifetime));
    }

    private void EndSceneScope(Lifetime sceneLifetime)
    {
        if (!ReferenceEquals(SceneLifetime, sceneLifetime)) return;
        SceneLifetime = null;
        _popUpQueue = new List<PopupOrder>();
        _popUpQueueFinished = null;
        if (_disposed || _popupQueueRoutine == null) return;
        _host.Routines.Stop(_popupQueueRoutine);
        _popupQueueRoutine = _host.Routines.Start(PopupQueue(), ProjectLifetime);
    }

    public int GetInterstitialInGameTimerCount() => InGameInterstitalsTimer;

    public void ResetInterstitialsInGameCounter() => InGameInterstitalsTimer = 0;

    public void InGameInterstitialsTimerCount() => InGameInterstitalsTimer++;

    public void OnApplicationPause(bool paused)
    {
        IsPaused = paused;
        OnApplicationPauseEvent?.Invoke(paused);
    }

    public void OnApplicationFocus(bool hasFocus)
    {
        IsFocused = hasFocus;
        OnApplicationFocusEvent?.Invoke(hasFocus);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        _host.FrameStarted -= OnFrameStarted;
        Signal.Unsubscribe<OnGameInitializedSignal>(OnGameInitialized);
        ProjectLifetime.End();
        SceneLifetime = null;
        _run.Release(this);
    }

    private void OnFrameStarted(float _)
    {
        if (_host.Pointer.PrimaryHeld) OnMouseClick?.Invoke();
    }

    private IEnumerator InterstitialsSecondsCounter()
    {
        while (true)
        {
            InGameInterstitalsTimer++;
            yield return Wait.Seconds(1f);
        }
    }

    /// <summary>Remote numbers replace the interstitial settings when they parse to something other than 0.</summary>
    private void OnGameInitialized()
    {
        if (TryParseRemoteInt(_remoteConfig.GetString(GlobalConstants.RemoteConfigKey.InterstitialsTasksTimer), out int spacing))
            _run.Globals.TimeToShowInterstitialAd = spacing;
        if (TryParseRemoteInt(_remoteConfig.GetString(GlobalConstants.RemoteConfigKey.InterstitialsMinLevel), out int minLevel))
            _run.Globals.InterstitialsMinLevel = minLevel;
    }

    /// <summary>Invariant culture whatever the machine's, so a remote "1,000" or "٤٥" means the same everywhere.</summary>
    internal static bool TryParseRemoteInt(string? text, out int value) =>
        int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value) && value != 0;

    private static AsyncProcessor Require() =>
        I ?? throw new InvalidOperationException("AsyncProcessor is not initialised yet; the project context creates it.");
}
