using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Prefs;

namespace Hearthmerge.Game.Screens.Energy;

/// <summary>
/// Runs the energy regeneration while the game scene is up: the catch-up at start, a tick every second,
/// a pause while the window is minimised (the app's focus event), and the session counters of each game start.
/// </summary>
public sealed class HUDController : GameController, IDisposable
{
    private readonly EnergyRegeneration _regeneration;
    private readonly PrefsHelper _prefs;
    private RoutineHandle? _ticker;
    private AsyncProcessor? _focusSource;

    public HUDController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel,
        EnergyRegeneration regeneration, PrefsHelper prefs)
        : base(signal, viewModel, popupViewModel)
    {
        _regeneration = regeneration ?? throw new ArgumentNullException(nameof(regeneration));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
    }

    protected override void GameInitialized()
    {
        _regeneration.Start();
        _focusSource = AsyncProcessor.I;
        if (_focusSource != null) _focusSource.OnApplicationFocusEvent += OnApplicationFocusEvent;
        // Scene-owned: the scheduler ends it when the game scene unloads.
        _ticker = AsyncProcessor.OneSecondUpdate(_regeneration.Tick);

        _prefs.IncrementSessions();
        _prefs.IncrementVillageSessions();
        if (_prefs.GetIsCoinsEventStarted()) _prefs.IncrementEventMilestoneSessions();
        _prefs.IncrementOverallEventMilestoneSessions();
    }

    protected override void GameDispose() => StopTicking();

    public void OnApplicationFocusEvent(bool hasFocus)
    {
        if (hasFocus) _regeneration.Resume();
        else _regeneration.Pause();
    }

    public void Dispose()
    {
        StopTicking();
        if (_focusSource != null) _focusSource.OnApplicationFocusEvent -= OnApplicationFocusEvent;
        _focusSource = null;
        _regeneration.Dispose();
    }

    private void StopTicking()
    {
        AsyncProcessor.StopTimer(_ticker);
        _ticker = null;
    }
}
