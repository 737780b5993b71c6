using Hearthmerge.Engine.Core;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;

namespace Hearthmerge.Game.Screens.Energy;

/// <summary>
/// One energy point every two minutes while the bar is below its maximum, counted from a start kept in the
/// store so time passes while the game is closed. It never runs a timer of its own: whoever hosts it calls
/// <see cref="Tick"/> (once a second is plenty), which keeps it testable on a hand-moved clock.
/// </summary>
public sealed class EnergyRegeneration : IDisposable
{
    public const string GrantCurrency = "free";
    public const string GrantReason = "hud";

    private readonly PlayerData _player;
    private readonly PrefsHelper _prefs;
    private readonly IWallClock _clock;
    private int? _nextStart;
    private bool _listening;

    public EnergyRegeneration(PlayerData player, PrefsHelper prefs, IWallClock clock)
    {
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
    }

    /// <summary>An interval is under way; false while full or paused.</summary>
    public bool IsCounting { get; private set; }

    public bool IsPaused { get; private set; }

    /// <summary>Unix second at which the interval under way pays out.</summary>
    public int EndsAt { get; private set; }

    public int SecondsLeft => IsCounting ? Math.Max(0, EndsAt - Now) : 0;

    /// <summary>The box under the counter shows while energy is below the maximum and the game is not paused.</summary>
    public bool ShowsCountdown => !IsPaused && _player.PlayerResources.Energy.Value < EnergyCatchUp.MaxEnergy;

    public string CountdownText => TimeHelper.ToMMSSFormat(SecondsLeft);

    private int Now => TimeHelper.UnixSeconds(_clock);

    private Core.Reactivity.Reactive<int> EnergyValue => _player.PlayerResources.Energy;

    /// <summary>The game scene's start: adds what the time away earned, then follows every energy change.</summary>
    public void Start()
    {
        if (!_listening)
        {
            EnergyValue.AddListener(OnEnergyChanged);
            _listening = true;
        }
        CatchUp();
    }

    /// <summary>Focus lost: the countdown stops; the stored start stays so the time away still counts.</summary>
    public void Pause()
    {
        IsPaused = true;
        IsCounting = false;
        _nextStart = null;
    }

    /// <summary>Focus back: the intervals that passed are added at once.</summary>
    public void Resume()
    {
        IsPaused = false;
        CatchUp();
    }

    public void Tick()
    {
        if (!IsCounting || Now < EndsAt) return;
        IsCounting = false;
        // The next interval starts where this one ended, so a late tick does not stretch the schedule.
        _nextStart = EndsAt;
        _player.IncrementEnergyCount(1, null, false, GrantCurrency, GrantReason);
        _nextStart = null;
    }

    public void Dispose()
    {
        if (!_listening) return;
        EnergyValue.RemoveListener(OnEnergyChanged);
        _listening = false;
    }

    private void CatchUp()
    {
        IsCounting = false;
        int energy = EnergyValue.Value;
        if (energy >= EnergyCatchUp.MaxEnergy) return;
        var result = EnergyCatchUp.Compute(energy, _prefs.GetEnergyStartRegen(), Now);
        if (result.IsFull)
        {
            _prefs.SaveEnergyStartRegen(0);
            EnergyValue.Value = EnergyCatchUp.MaxEnergy;
            return;
        }
        _nextStart = result.Start;
        EnergyValue.Value = result.Energy;
        _nextStart = null;
    }

    private void OnEnergyChanged(int value)
    {
        if (value >= EnergyCatchUp.MaxEnergy)
        {
            IsCounting = false;
            _prefs.SaveEnergyStartRegen(0);
            return;
        }
        if (IsCounting || IsPaused) return;
        int start = _nextStart ?? Now;
        _prefs.SaveEnergyStartRegen(start);
        EndsAt = start + EnergyCatchUp.Interval;
        IsCounting = true;
    }
}
