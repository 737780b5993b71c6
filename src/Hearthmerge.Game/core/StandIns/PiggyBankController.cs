using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;

namespace Hearthmerge.Game.Core.StandIns;

/// <summary>The piggy bank's project service; the offers fill in what its start and the game start do.</summary>
public class PiggyBankController : IInitializable, IDisposable
{
    private readonly ISignalBus _signal;
    private readonly AsyncProcessor _processor;

    public PiggyBankController(ISignalBus signal, AsyncProcessor processor)
    {
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
        _processor = processor ?? throw new ArgumentNullException(nameof(processor));
    }

    /// <summary>Raised by a task completion that pays coins: tier, card position, callback.</summary>
    public static event Action<int, System.Numerics.Vector2, Action?>? IncrementPiggyBankGemsEvent;

    public bool Started { get; private set; }

    public void Initialize()
    {
        _processor.Delay(0, Start, _processor.ProjectLifetime);
        _signal.Subscribe<OnGameInitializedSignal>(OnGameInitialized);
    }

    public static void RaiseIncrementPiggyBankGems(int tier, System.Numerics.Vector2 position, Action? callback) =>
        IncrementPiggyBankGemsEvent?.Invoke(tier, position, callback);

    protected virtual void Start() => Started = true;

    protected virtual void OnGameInitialized()
    {
    }

    public void Dispose() => _signal.Unsubscribe<OnGameInitializedSignal>(OnGameInitialized);
}
