/*
 * Holds the grid, saved state, catalog, player data and services that the board rules share, so
 * each rule part needs only this one object. The constructor refuses null for all but the sound
 * callback and the random source, and builds the board model itself over the given game state.
 * Rules start their timed work through StartRoutine or DelayedCall, which both tie it to Lifetime;
 * the owner of that lifetime decides when pending work is dropped.
 */
using System.Collections;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.Effects;
using Hearthmerge.Game.Board.Model;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>
/// Everything the board rules read and write, gathered once per game scene. Scheduled work is owned by
/// <see cref="Lifetime"/>, so nothing the rules started outlives the scene.
/// </summary>
public sealed class BoardRulesContext
{
    /// <summary>
    /// Null means the board is silent; PlaySound then does nothing.
    /// </summary>
    private readonly Action<Audio>? _playSound;

    public BoardRulesContext(IBoardGrid grid, GameState gameState, ItemsCatalog catalog, ExtraData extraData,
        PlayerData player, PrefsHelper prefs, ISignalBus signal, IBoardEffects effects, IBoardScreens screens,
        EngineHost host, Lifetime lifetime, ILog log, Action<Audio>? playSound = null, IRandomRange? random = null)
    {
        Grid = grid ?? throw new ArgumentNullException(nameof(grid));
        GameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        Catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        ExtraData = extraData ?? throw new ArgumentNullException(nameof(extraData));
        Player = player ?? throw new ArgumentNullException(nameof(player));
        Prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        Signal = signal ?? throw new ArgumentNullException(nameof(signal));
        Effects = effects ?? throw new ArgumentNullException(nameof(effects));
        Screens = screens ?? throw new ArgumentNullException(nameof(screens));
        Host = host ?? throw new ArgumentNullException(nameof(host));
        Lifetime = lifetime ?? throw new ArgumentNullException(nameof(lifetime));
        Log = log ?? throw new ArgumentNullException(nameof(log));
        _playSound = playSound;
        // A caller that needs predictable rolls passes its own source; otherwise the shared one is
        // used.
        Random = random ?? SharedRandomRange.Instance;
        // Made here over the same game state that Board reads, so writes through the model and
        // reads through Board meet in one place.
        Model = new BoardModel(gameState, log);
    }

    public IBoardGrid Grid { get; }
    public GameState GameState { get; }
    public GameBoardState Board => GameState.BoardState;

    /// <summary>Every write to a board entry goes through it.</summary>
    public BoardModel Model { get; }
    public ItemsCatalog Catalog { get; }
    public ExtraData ExtraData { get; }
    public PlayerData Player { get; }
    public PrefsHelper Prefs { get; }
    public ISignalBus Signal { get; }
    public IBoardEffects Effects { get; }
    public IBoardScreens Screens { get; }
    public EngineHost Host { get; }
    public Lifetime Lifetime { get; }
    public ILog Log { get; }
    public IRandomRange Random { get; }

    /// <summary>
    /// The handle lets a caller stop the routine earlier than the lifetime does, as MergeHints does
    /// at each restart.
    /// </summary>
    public RoutineHandle StartRoutine(IEnumerator routine) => Host.Routines.Start(routine, Lifetime);

    /// <summary>Scaled game seconds, owned by the scene.</summary>
    public void DelayedCall(float seconds, Action action) => StartRoutine(Delay(seconds, action));

    public void PlaySound(Audio audio) => _playSound?.Invoke(audio);

    private static IEnumerator Delay(float seconds, Action action)
    {
        // If the lifetime ends during this wait, the action never runs. A delay of 0.15 therefore
        // means 0.15 scaled seconds later, or not at all.
        yield return Wait.Seconds(seconds);
        action();
    }
}
