using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Progression.Tasks;

/// <summary>What a completion reads and writes, gathered once per game scene.</summary>
public sealed class TaskCompletionServices
{
    public TaskCompletionServices(TaskPool pool, ItemsCatalog catalog, GameState state, ISignalBus signal, SaveGate gate,
        ILog log, Lifetime lifetime, TweenManager? tweens, Sprite coinSprite, Func<Vector2> coinTarget)
    {
        Pool = pool ?? throw new ArgumentNullException(nameof(pool));
        Catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        State = state ?? throw new ArgumentNullException(nameof(state));
        Signal = signal ?? throw new ArgumentNullException(nameof(signal));
        Gate = gate ?? throw new ArgumentNullException(nameof(gate));
        Log = log ?? throw new ArgumentNullException(nameof(log));
        Lifetime = lifetime ?? throw new ArgumentNullException(nameof(lifetime));
        Tweens = tweens;
        CoinSprite = coinSprite ?? throw new ArgumentNullException(nameof(coinSprite));
        CoinTarget = coinTarget ?? throw new ArgumentNullException(nameof(coinTarget));
    }

    public TaskPool Pool { get; }
    public ItemsCatalog Catalog { get; }
    public GameState State { get; }
    public ISignalBus Signal { get; }
    public SaveGate Gate { get; }
    public ILog Log { get; }
    /// <summary>The game scene's: delayed steps die with it.</summary>
    public Lifetime Lifetime { get; }
    /// <summary>Null off a running host: the steps then follow at once.</summary>
    public TweenManager? Tweens { get; }
    public Sprite CoinSprite { get; }
    /// <summary>The header's coin counter, asked when the coins leave.</summary>
    public Func<Vector2> CoinTarget { get; }
}
