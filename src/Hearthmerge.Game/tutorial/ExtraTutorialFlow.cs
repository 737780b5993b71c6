using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Game.Tutorial;

/// <summary>
/// The first village's pointing hand after the base tutorial: ten positions, from a generator to tap, through a
/// finished order, the build button and an affordable building, to the way back to the board when coins are short.
/// Position 9 is final: once stored, no event, timer or coin change moves the hand again. Time comes in through
/// <see cref="Tick"/>, so every delayed re-entry ends with the flow.
/// </summary>
public sealed class ExtraTutorialFlow
{
    public const int Final = 9;
    public const float StartDelay = 1.5f;
    public const float GeneratorRetry = 1f;
    public const float TaskDelay = 0.5f;
    public const float CoinsDelay = 0.2f;
    public const float AfterUpgradeDelay = 3f;

    private readonly IExtraTutorialWorld _world;
    private readonly Action<int> _save;
    private readonly ILog? _log;
    private readonly List<(float Left, Action Act)> _timers = new();
    private bool _upgradeArmed;
    private bool _coinsArmed;
    private bool _screenSwitchArmed;
    private int? _coinsBaseline;

    /// <param name="position">The stored position; anything out of range counts as the start, or as finished above it.</param>
    /// <param name="save">Stores a new position.</param>
    public ExtraTutorialFlow(int position, IExtraTutorialWorld world, Action<int> save, ILog? log = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _save = save ?? throw new ArgumentNullException(nameof(save));
        _log = log;
        Position = Math.Clamp(position, 0, Final);
    }

    public int Position { get; private set; }

    public bool IsFinished => Position >= Final;

    /// <summary>What the hand points at now.</summary>
    public ExtraHint Hint { get; private set; }

    /// <summary>The to-board hint stays still once the player has switched screens under it.</summary>
    public bool DontShowHandToBoard { get; private set; }

    /// <summary>The session started in the first village with the base tutorial done: the hand comes back shortly.</summary>
    public void Start()
    {
        if (IsFinished) return;
        if (_world.Village > 1)
        {
            Finish();
            return;
        }
        After(StartDelay, Enter);
    }

    /// <summary>The base tutorial was just closed: the hand starts at once.</summary>
    public void StartAfterBaseTutorial()
    {
        if (IsFinished) return;
        if (_world.Village > 1) Finish();
        else Enter();
    }

    // ---- what the game reports ----

    public void Produced()
    {
        if (!IsFinished && Position <= 0) Set(1);
    }

    public void BoardChanged()
    {
        if (!IsFinished && Position == 1) Enter();
    }

    public void TaskCompletePressed()
    {
        if (!IsFinished && Position == 1) Set(2);
    }

    public void WorkAreaShown()
    {
        if (!IsFinished && Position is 2 or 3) Set(3);
    }

    public void BoardShown(bool onBoard)
    {
        if (IsFinished) return;
        if (_screenSwitchArmed)
        {
            _screenSwitchArmed = false;
            DontShowHandToBoard = true;
            Hint = ExtraHint.None;
        }
        if (onBoard) return;
        if (Position == 3) Set(4);
        else if (Position is 4 or 5) Enter();
    }

    public void Upgraded()
    {
        if (IsFinished || !_upgradeArmed) return;
        _upgradeArmed = false;
        Hint = ExtraHint.None;
        if (Position is not (4 or 5)) return;
        int next = Position + 1;
        DontShowHandToBoard = false;
        After(AfterUpgradeDelay, () => Set(next));
    }

    public void CoinsChanged()
    {
        if (IsFinished) return;
        if (_coinsArmed && _world.HasAffordableBuilding)
        {
            _coinsArmed = false;
            Set(8);
            return;
        }
        if (Position == 2 && _coinsBaseline is { } before && _world.Coins > before)
        {
            _coinsBaseline = null;
            After(CoinsDelay, () =>
            {
                if (Position == 2 && !_world.HasAffordableBuilding) Set(0);
            });
        }
    }

    /// <summary>A village past the first, or the bubble lesson: the hand is done for good.</summary>
    public void Finish()
    {
        if (IsFinished && Hint == ExtraHint.None && _timers.Count == 0) return;
        Position = Final;
        _save(Final);
        Hint = ExtraHint.None;
        _timers.Clear();
        _upgradeArmed = _coinsArmed = _screenSwitchArmed = false;
        _coinsBaseline = null;
    }

    public void Tick(float deltaTime)
    {
        if (IsFinished || _timers.Count == 0 || !(deltaTime > 0)) return;
        bool anyDue = false;
        for (int i = 0; i < _timers.Count; i++)
        {
            _timers[i] = (_timers[i].Left - deltaTime, _timers[i].Act);
            anyDue |= _timers[i].Left <= 0;
        }
        if (!anyDue) return;
        var due = _timers.Where(t => t.Left <= 0).ToList();
        _timers.RemoveAll(t => t.Left <= 0);
        foreach (var (_, act) in due)
            if (!IsFinished) act();
    }

    private void Set(int position)
    {
        if (IsFinished) return;
        Position = position;
        _save(position);
        Enter();
    }

    private void After(float seconds, Action act) => _timers.Add((seconds, act));

    private void Enter()
    {
        if (IsFinished) return;
        _log?.Info($"!!D ExtraTutorial Step {Position}");
        switch (Position)
        {
            case 0:
                Hint = _world.HasReadyGenerator ? ExtraHint.Generator : ExtraHint.None;
                if (Hint == ExtraHint.None) After(GeneratorRetry, () => { if (Position == 0) Enter(); });
                break;
            case 1:
                Hint = ExtraHint.None;
                After(TaskDelay, () =>
                {
                    if (Position == 1) Hint = _world.HasCompletableTask ? ExtraHint.Task : ExtraHint.None;
                });
                break;
            case 2:
                Hint = ExtraHint.None;
                _coinsBaseline = _world.Coins;
                break;
            case 3:
                Hint = ExtraHint.WorkArea;
                break;
            case 4:
                PointAtBuilding();
                break;
            case 5:
                if (_world.HasAffordableBuilding || DontShowHandToBoard) PointAtBuilding();
                else PointToBoard();
                break;
            case 6:
                if (_world.HasAffordableBuilding)
                {
                    Set(5);
                    return;
                }
                _screenSwitchArmed = true;
                Set(7);
                break;
            case 7:
                PointToBoard();
                break;
            case 8:
                Set(_world.HasAffordableBuilding ? 3 : 7);
                break;
        }
    }

    private void PointAtBuilding()
    {
        Hint = _world.HasAffordableBuilding ? ExtraHint.Building : ExtraHint.None;
        _upgradeArmed = Hint == ExtraHint.Building;
    }

    private void PointToBoard()
    {
        Hint = ExtraHint.ToBoard;
        _coinsArmed = true;
        if (!DontShowHandToBoard) _screenSwitchArmed = true;
    }
}
