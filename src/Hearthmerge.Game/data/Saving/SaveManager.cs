using System.Collections;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Player;

namespace Hearthmerge.Game.Data.Saving;

/// <summary>
/// Decides when to save: a one-second loop that saves locally every 10 ticks and to the cloud every 100, sooner on
/// request, and when the app pauses, loses focus or quits (the pause and the quit write the cloud copy too).
/// Between the ticks it looks for changes every tenth of a second, and a change to progress is saved as soon as the
/// last local save is a second old: a kill loses about a second of play, and the disk sees one write a second
/// at most. While the save gate has a hold the loop saves nothing and the countdowns stand still, so a half-done
/// change is never written; leaving the app first lands what is in flight and then saves through any hold.
/// </summary>
public sealed class SaveManager : ISaveLoop, IDisposable
{
    public const int LocalSavePeriod = 10;
    public const int CloudSavePeriod = 100;
    /// <summary>Looks per tick; a local save needs this many since the last one.</summary>
    public const int ChecksPerTick = 10;
    private const int MaxLandingRounds = 4;

    private readonly UserData _userData;
    private readonly PlayerData _playerData;
    private readonly SaveRequests _requests;
    private readonly SaveGate _gate;
    private readonly IWallClock _clock;
    private readonly ILog _log;
    private readonly Func<bool> _isLoadingScene;
    private readonly SaveHealth? _health;
    private readonly IFrameClock? _frames;
    private AppLifecycle? _lifecycle;
    private int _checks;
    private int _checksSinceSave = ChecksPerTick;

    public SaveManager(UserData userData, PlayerData playerData, SaveRequests requests, SaveGate gate, IWallClock clock,
        ILog log, Func<bool>? isLoadingScene = null, SaveHealth? health = null, IFrameClock? frames = null)
    {
        _health = health;
        _frames = frames;
        _userData = userData ?? throw new ArgumentNullException(nameof(userData));
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        _requests = requests ?? throw new ArgumentNullException(nameof(requests));
        _gate = gate ?? throw new ArgumentNullException(nameof(gate));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _isLoadingScene = isLoadingScene ?? (() => GlobalProperties.CurScene == 0);
        _gate.Resumed += OnGateResumed;
    }

    /// <summary>Ticks left until the next local save; kept when the loop stops and starts again.</summary>
    public int LocalCountdown { get; private set; } = LocalSavePeriod;
    public int CloudCountdown { get; private set; } = CloudSavePeriod;

    /// <summary>
    /// Raised before the pause, focus and quit saves: rewards still flying land here, so the save that
    /// follows holds both halves of every trade.
    /// </summary>
    public event Action? LandInFlight;

    /// <summary>Listens to <see cref="LandInFlight"/> until <paramref name="owner"/> ends; an ended owner adds nothing.</summary>
    public void SubscribeLandInFlight(Action listener, Lifetime owner)
    {
        ArgumentNullException.ThrowIfNull(listener);
        OwnedListener.Bind(owner, () => LandInFlight += listener, () => LandInFlight -= listener);
    }

    /// <summary>The save loop; the scene loader hosts it while the game scene is loaded.</summary>
    public IEnumerator StartSave()
    {
        const float interval = 1f / ChecksPerTick;
        double start = _frames?.Time ?? 0;
        long looks = 0;
        while (true)
        {
            yield return Wait.Seconds(interval);
            // Each wait ends on a frame, a little late; counting looks by game time keeps ten ticks ten seconds.
            long due = _frames == null ? looks + 1 : Math.Max(looks + 1, (long)Math.Floor((_frames.Time - start) / interval + 1e-6));
            for (; looks < due; looks++) Check();
        }
    }

    /// <summary>One second of the loop: ten looks for changes, the last of them the tick.</summary>
    public void Tick()
    {
        for (int i = 0; i < ChecksPerTick; i++) Check();
    }

    /// <summary>A tenth of a second of the loop; every tenth look is a tick.</summary>
    public void Check()
    {
        _checksSinceSave++;
        if (++_checks % ChecksPerTick == 0)
        {
            CountdownTick();
            return;
        }
        if (_gate.IsHeld || _checksSinceSave < ChecksPerTick) return;
        if (LocalCountdown <= 0 || _userData.HasUnsavedChanges()) SaveUserDataToLocal();
    }

    private void CountdownTick()
    {
        if (_gate.IsHeld) return;
        LocalCountdown--;
        CloudCountdown--;
        if (_requests.NeedSaveLocal)
        {
            _requests.NeedSaveLocal = false;
            LocalCountdown = 0;
        }
        if (_requests.NeedSaveCloud)
        {
            _requests.NeedSaveCloud = false;
            CloudCountdown = 0;
        }
        // A save less than a second ago defers this one to the first look a second after it.
        if (_checksSinceSave >= ChecksPerTick && (LocalCountdown <= 0 || _userData.HasUnsavedChanges())) SaveUserDataToLocal();
        if (CloudCountdown <= 0) SaveUserDataToCloud();
    }

    /// <summary>Takes or releases <paramref name="owner"/>'s hold; the last release asks for a local save.</summary>
    public void StopSavingData(bool isStopSaving, string owner)
    {
        _log.Info($"<color=#cf7afa>*** StopSavingData: {(isStopSaving ? "True" : "False")}</color>");
        if (isStopSaving) _gate.Hold(owner);
        else _gate.Release(owner);
    }

    public void SaveUserDataToLocal()
    {
        if (CanSave()) WriteLocal();
    }

    private void WriteLocal()
    {
        _checksSinceSave = 0;
        _userData.Stamp(TimeHelper.UnixSeconds(_clock));
        // A write the store refused is tried again a second later rather than a whole period later.
        if (!_userData.SaveLocalUserData())
        {
            _health?.Failed(_userData.LastSaveProblem ?? "the save could not be written");
            return;
        }
        _health?.Saved();
        LocalCountdown = LocalSavePeriod;
        _log.Info("<color=#E3BC71>*** SaveUserDataToLocal</color>");
    }

    public void SaveUserDataToCloud()
    {
        if (CanSave()) WriteCloud();
    }

    private void WriteCloud()
    {
        _userData.Stamp(TimeHelper.UnixSeconds(_clock));
        _userData.SaveResourceData(_playerData);
        CloudCountdown = CloudSavePeriod;
        _log.Info("<color=#0D70A7>*** SaveUserDataToCloud</color>");
    }

    public void OnApplicationPause(bool paused)
    {
        if (paused) SaveOnLeaving(cloudToo: true);
    }

    public void OnApplicationFocus(bool hasFocus)
    {
        if (!hasFocus) SaveOnLeaving(cloudToo: false);
    }

    public void OnApplicationQuit() => SaveOnLeaving(cloudToo: true);

    /// <summary>Hears the app's pause, focus and quit for the whole run.</summary>
    public void Attach(AppLifecycle lifecycle)
    {
        ArgumentNullException.ThrowIfNull(lifecycle);
        if (_lifecycle != null) throw new InvalidOperationException("SaveManager already hears an app lifecycle.");
        _lifecycle = lifecycle;
        lifecycle.Paused += OnApplicationPause;
        lifecycle.FocusChanged += OnApplicationFocus;
        lifecycle.Quitting += OnApplicationQuit;
    }

    /// <summary>
    /// Stops hearing the gate and the app: the gate and the lifecycle outlive a run's services, and a stale
    /// save manager would write its own player data over the next run's on quit.
    /// </summary>
    public void Dispose()
    {
        _gate.Resumed -= OnGateResumed;
        if (_lifecycle == null) return;
        _lifecycle.Paused -= OnApplicationPause;
        _lifecycle.FocusChanged -= OnApplicationFocus;
        _lifecycle.Quitting -= OnApplicationQuit;
        _lifecycle = null;
    }

    private void OnGateResumed() => _requests.NeedSaveLocal = true;

    /// <summary>
    /// Lands what is in flight, then saves whatever still holds the gate: once every landing has run both halves
    /// of each trade are in the state, and a hold that is left (a popup the player never closed) owes nothing
    /// more, so skipping the save would only lose the play since the last one.
    /// </summary>
    private void SaveOnLeaving(bool cloudToo)
    {
        if (_isLoadingScene()) return;
        // One landing can start the next (the items reach the order, then its coins fly), so land until it settles.
        for (int round = 0; round < MaxLandingRounds; round++)
        {
            LandInFlight?.Invoke();
            if (!_gate.IsHeld) break;
        }
        if (_gate.IsHeld)
            _log.Warning($"Saving on leaving while {string.Join(", ", _gate.Holds.Keys)} still hold saving back.");
        WriteLocal();
        // The cloud copy too: a device whose local copy is lost later, or another device, must not go back to
        // the last periodic cloud save.
        // Mid account switch the session may already be the other account's, whose game is not loaded yet.
        if (cloudToo && _userData.CanWriteCloud && !_gate.IsHeldBy(SaveHoldOwners.AccountSwitch)) WriteCloud();
    }

    private bool CanSave() => !_isLoadingScene() && !_gate.IsHeld;
}
