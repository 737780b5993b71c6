using Hearthmerge.Engine.Core;
using Hearthmerge.Game.Core.Utilities;

namespace Hearthmerge.Game.Core.Global;

/// <summary>
/// What one run of the game owns beyond its container's services: the hub, the save gate, the wall clock, the
/// random draws, and the first scheduler, sound player and village controller it made. The project container
/// binds it and its parts, so injected code takes them from there.
/// <para>
/// The static members the game's code names (<see cref="GlobalProperties"/>, the scheduler's instance, the
/// clock of <see cref="TimeHelper"/>, ...) read <see cref="Current"/>: the run of the calling flow. The start of
/// a run makes it current for the flow that started it, and work that flow schedules (frames, tasks) carries it,
/// so two runs side by side (tests in parallel) never see each other's.
/// </para>
/// </summary>
public sealed class GameRun
{
    private static readonly AsyncLocal<GameRun?> FlowRun = new();

    private readonly Dictionary<Type, object> _firsts = new();

    public GameRun(IWallClock? clock = null)
    {
        Clock = clock ?? new SystemWallClock();
        // Zone offsets are whole minutes, so the clock's UTC millisecond is the local one.
        Random = new GameRandom(() => Clock.UtcNow.Millisecond);
    }

    /// <summary>
    /// The run of the calling flow. Code that runs outside any started run (a rule tested on its own) gets a
    /// fresh run of its own at first use, with the system's clock.
    /// </summary>
    public static GameRun Current => FlowRun.Value ??= new GameRun();

    public GlobalState Globals { get; } = new();
    public SaveGate SaveGate { get; } = new();
    public GameRandom Random { get; }

    /// <summary>The wall clock of saved deadlines and timers; a test gives its run one it steps by hand.</summary>
    public IWallClock Clock { get; }

    /// <summary>Whether the developer panel may show; the desktop's option switches it on.</summary>
    public bool IsDebugPanel { get; set; }

    /// <summary>Makes <paramref name="run"/> the current run of the calling flow; returns the one it replaces.</summary>
    public static GameRun? Enter(GameRun run)
    {
        ArgumentNullException.ThrowIfNull(run);
        var previous = FlowRun.Value;
        FlowRun.Value = run;
        return previous;
    }

    /// <summary>Puts <paramref name="previous"/> back when <paramref name="run"/> is still the current run.</summary>
    public static void Leave(GameRun run, GameRun? previous)
    {
        if (ReferenceEquals(FlowRun.Value, run)) FlowRun.Value = previous;
    }

    /// <summary>The first live <typeparamref name="T"/> this run made (see <see cref="Claim{T}"/>), or null.</summary>
    public T? First<T>() where T : class => _firsts.TryGetValue(typeof(T), out var found) ? (T)found : null;

    /// <summary>Keeps <paramref name="instance"/> as the run's <typeparamref name="T"/> unless one is kept already.</summary>
    public void Claim<T>(T instance) where T : class
    {
        ArgumentNullException.ThrowIfNull(instance);
        _firsts.TryAdd(typeof(T), instance);
    }

    /// <summary>Lets go of <paramref name="instance"/> when it is the one kept, so a later one may take its place.</summary>
    public void Release<T>(T instance) where T : class
    {
        if (_firsts.TryGetValue(typeof(T), out var kept) && ReferenceEquals(kept, instance)) _firsts.Remove(typeof(T));
    }
}
