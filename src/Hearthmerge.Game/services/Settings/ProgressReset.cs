using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Commands;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;

namespace Hearthmerge.Game.Services.Settings;

/// <summary>
/// Starts the game over. The blank save goes to the account first; only once it is stored is this device's
/// progress deleted and the game reloaded. A save that fails changes nothing, so a reset can never leave the
/// account holding the old game while the device holds none. Account links stay, so the reloaded start-up
/// logs in to the account that was reset.
/// </summary>
public sealed class ProgressReset
{
    public const string GateOwner = "ProgressReset";
    public const string Saved = "Game Saved";
    public const string NotSaved = "Game Not Saved";
    public const float ReloadDelay = 1f;

    private readonly UserData _userData;
    private readonly DeviceProgressWipe _wipe;
    private readonly SaveGate _gate;
    private readonly SceneLoader _scenes;
    private readonly AsyncProcessor _processor;
    private readonly ILog _log;

    public ProgressReset(UserData userData, PrefsHelper prefs, ReactivePrefRegistry reactivePrefs, SaveGate gate, SceneLoader scenes,
        AsyncProcessor processor, ILog log)
    {
        _userData = userData ?? throw new ArgumentNullException(nameof(userData));
        _wipe = new DeviceProgressWipe(prefs, reactivePrefs);
        _gate = gate ?? throw new ArgumentNullException(nameof(gate));
        _scenes = scenes ?? throw new ArgumentNullException(nameof(scenes));
        _processor = processor ?? throw new ArgumentNullException(nameof(processor));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public bool IsRunning { get; private set; }

    /// <summary>
    /// Reports true when the device was wiped and the reload is on its way, false when the blank save failed
    /// and everything was kept. A second call while one runs does nothing and returns false.
    /// </summary>
    public bool Run(Action<bool>? done = null)
    {
        if (IsRunning) return false;
        IsRunning = true;
        // Nothing of the old game may be written while the blank one is on its way.
        _gate.Hold(GateOwner);
        _userData.SaveEmptyResourceData(() =>
        {
            _log.Info(Saved);
            _wipe.Wipe(keepLinks: true);
            done?.Invoke(true);
            // The reloaded scene clears the gate; saving stays stopped until then. Timers still running may have
            // written keys meanwhile, so the device is wiped once more right before the reload.
            _processor.Delay(ReloadDelay, () =>
            {
                _wipe.Wipe(keepLinks: true);
                _scenes.LoadLoadingScene();
            }, _processor.ProjectLifetime);
        }, () =>
        {
            _log.Warning(NotSaved + ": the progress was not reset");
            _gate.Release(GateOwner);
            IsRunning = false;
            done?.Invoke(false);
        });
        return true;
    }
}
