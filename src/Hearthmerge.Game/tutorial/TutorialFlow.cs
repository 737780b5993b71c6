using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Data.Seams;

namespace Hearthmerge.Game.Tutorial;

/// <summary>
/// The base tutorial's twelve steps as a plain machine: which event moves each step on, what is saved, where a
/// restart resumes, and when a step the board can no longer satisfy is passed so a new player is never stuck.
/// Views show <see cref="Step"/> and forward the player's actions; time comes in through <see cref="Tick"/>.
/// </summary>
public sealed class TutorialFlow
{
    public const int StepCount = 12;
    public const int LastStep = StepCount - 1;
    public const int WorkAreaStep = 8;
    public const int InfoStep = 9;
    public const int UpgradeStep = 10;
    public const int ProduceStep = 5;
    public const int TaskStep = 7;
    public const string TutorialItem = "bear";

    public const string AnalyticsEvent = "progression.tutorial";
    public const string BeginValue = "tutorial_begin";
    public const string CompleteValue = "tutorial_complete";

    /// <summary>The hidden pause between two steps while the old one fades out and the new one in.</summary>
    public const float StepPause = 0.4f;

    /// <summary>After an upgrade the village stays in view this long before the closing message.</summary>
    public const float UpgradePause = 2f;

    /// <summary>
    /// How long a step must have been impossible before it is passed: long enough for a merge, a product's flight
    /// or an order's coins to land, short enough that a player does not wonder what to do.
    /// </summary>
    public const float PassAfter = 3f;

    private readonly ITutorialStore _store;
    private readonly ITutorialWorld _world;
    private readonly IAnalytics? _analytics;
    private readonly ILog? _log;
    private float _pauseLeft;
    private int _pendingStep = -1;
    private float _blockedFor;

    public TutorialFlow(ITutorialStore store, ITutorialWorld world, IAnalytics? analytics = null, ILog? log = null)
    {
        _store = store ?? throw new ArgumentNullException(nameof(store));
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _analytics = analytics;
        _log = log;
        IsRunning = _store.Enabled && ClampedPosition(_store.Position) < LastStep;
        Step = IsRunning ? ResumeStep(_store.Position) : LastStep;
    }

    /// <summary>True from the start of a game whose tutorial is not finished until its closing message is confirmed.</summary>
    public bool IsRunning { get; private set; }

    public bool IsStarted { get; private set; }

    /// <summary>The step shown, 0 to 11.</summary>
    public int Step { get; private set; }

    /// <summary>Between two steps: nothing is shown and the whole screen waits.</summary>
    public bool IsChanging => _pendingStep >= 0;

    public event Action<int>? StepChanged;

    /// <summary>The closing message was confirmed.</summary>
    public event Action? Finished;

    public static TutorialHint HintOf(int step) => step switch
    {
        2 or 3 or 4 or 6 => TutorialHint.Drag,
        1 or 5 or 7 or 8 or 9 or 10 => TutorialHint.Tap,
        _ => TutorialHint.Message,
    };

    public static bool IsMergeStep(int step) => step is 2 or 3 or 4 or 6;

    /// <summary>Steps the player does on the board; the village steps are 9 and 10.</summary>
    public static bool IsBoardStep(int step) => step is >= 2 and <= WorkAreaStep;

    /// <summary>The full-screen mask takes every touch outside the target.</summary>
    public static bool BlocksOutsideTarget(int step) => step is 0 or 1 or >= WorkAreaStep;

    /// <summary>Where a restart goes on from a saved position: a damaged value is clamped, and the unsaved village steps go back to the work-area button.</summary>
    public static int ResumeStep(int saved)
    {
        int step = ClampedPosition(saved);
        return step is InfoStep or UpgradeStep ? WorkAreaStep : step;
    }

    private static int ClampedPosition(int saved) => Math.Clamp(saved, 0, LastStep);

    private static bool IsSaved(int step) => step is >= 2 and <= WorkAreaStep or LastStep;

    /// <summary>Starts (or resumes) the base tutorial; once per game scene.</summary>
    public void Begin()
    {
        if (!IsRunning || IsStarted) return;
        IsStarted = true;
        if (!_store.Started)
        {
            _store.Started = true;
            Send(BeginValue);
        }
        if (Step == 0) _world.SetTutorialEnergy();
        // A resume at the work-area button on the village page goes straight to the building.
        if (Step == WorkAreaStep && !_world.IsOnBoard) Step = InfoStep;
        Enter(Step);
    }

    // ---- the player's actions, forwarded by the views ----

    public void LetsBegin()
    {
        if (At(0)) MoveTo(1);
    }

    /// <summary>The board page came into view (or left it).</summary>
    public void BoardShown(bool shown)
    {
        if (shown && At(1)) MoveTo(2);
    }

    public void Merged()
    {
        if (Ready && IsMergeStep(Step)) MoveTo(Step + 1);
    }

    public void Produced(string? itemId)
    {
        if (At(ProduceStep) && string.Equals(itemId, TutorialItem, StringComparison.Ordinal)) MoveTo(ProduceStep + 1);
    }

    public void TaskCompleted()
    {
        if (At(TaskStep)) MoveTo(WorkAreaStep);
    }

    public void WorkAreaPressed()
    {
        if (At(WorkAreaStep)) MoveTo(InfoStep);
    }

    /// <summary>A building's details were opened.</summary>
    public void InfoPressed()
    {
        if (At(InfoStep)) MoveTo(UpgradeStep);
    }

    /// <summary>
    /// A building step was bought. At the work-area, info or upgrade step it leads, after the pause, to the closing
    /// message: a second upgrade the coins may not cover is never asked for. Earlier it changes nothing.
    /// </summary>
    public void UpgradeBought()
    {
        if (!Ready || Step < WorkAreaStep || Step >= LastStep) return;
        Pause(LastStep, UpgradePause);
    }

    public void Ok()
    {
        if (!At(LastStep)) return;
        IsRunning = false;
        Finished?.Invoke();
    }

    /// <summary>Moves time on: ends a pause, and passes a step that has been impossible for <see cref="PassAfter"/>.</summary>
    public void Tick(float deltaTime)
    {
        if (!IsRunning || !IsStarted || !(deltaTime > 0)) return;
        if (IsChanging)
        {
            _pauseLeft -= deltaTime;
            if (_pauseLeft > 0) return;
            int next = _pendingStep;
            _pendingStep = -1;
            Enter(next);
            return;
        }
        if (IsAlreadyDone(Step) is { } done)
        {
            MoveTo(done);
            return;
        }
        if (!IsImpossible(Step))
        {
            _blockedFor = 0;
            return;
        }
        _blockedFor += deltaTime;
        if (_blockedFor < PassAfter) return;
        int to = Step >= WorkAreaStep ? LastStep : Step + 1;
        _log?.Info($"Tutorial: step {Step} cannot be done with what the game holds now; going on to {to}");
        MoveTo(to);
    }

    /// <summary>Whether the board, the orders or the coins leave no way to do the step now.</summary>
    public bool IsImpossible(int step) => step switch
    {
        2 or 3 or 4 or 6 => !_world.HasMergeablePair,
        ProduceStep => !_world.CanProduce,
        TaskStep => !_world.HasCompletableTask,
        >= WorkAreaStep and < LastStep => !_world.HasAffordableBuilding && !_world.RewardsInFlight,
        _ => false,
    };

    /// <summary>The go-to-board step with the board already in view, or the work-area step left for the village.</summary>
    private int? IsAlreadyDone(int step) => step switch
    {
        1 when _world.IsOnBoard => 2,
        WorkAreaStep when !_world.IsOnBoard => InfoStep,
        _ => null,
    };

    private bool Ready => IsRunning && IsStarted && !IsChanging;

    private bool At(int step) => Ready && Step == step;

    private void MoveTo(int step) => Pause(step, StepPause);

    private void Pause(int step, float seconds)
    {
        _pendingStep = step;
        _pauseLeft = seconds;
        _blockedFor = 0;
    }

    private void Enter(int step)
    {
        Step = step;
        _blockedFor = 0;
        if (step == ProduceStep) _world.PrepareProduction();
        if (IsSaved(step)) _store.Position = step;
        if (step == LastStep)
        {
            _store.MarkEnded();
            Send(CompleteValue);
        }
        StepChanged?.Invoke(step);
    }

    private void Send(string value) =>
        _analytics?.SetEventWithParams(AnalyticsEvent, [new KeyValuePair<string, object?>("step", value)]);
}
