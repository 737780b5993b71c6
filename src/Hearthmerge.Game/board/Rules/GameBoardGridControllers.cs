/*
 * Connects the board rules to the rest of the game for as long as a scene runs. Start builds a
 * fresh context and rules, subscribes to signals and global events, then starts the hints and the
 * automatic source routine; Stop undoes this in a fixed order. Handlers turn the nodes they
 * receive into board cells and pass them to the matching rule part. Rules doubles as the running
 * flag: outside a scene it is null, and the handlers and public queries then do nothing or return
 * null or false.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Game.Board.Effects;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Rules;

/// <summary>
/// The board's scene controller: it hears the board's signals and the hub's board events and hands them to the
/// rules, and runs the hints and the automatic generators while the game scene lives.
/// </summary>
public sealed class GameBoardGridControllers : GameController
{
    /// <summary>
    /// Counted in real seconds, unlike the delays the rules schedule through their context.
    /// </summary>
    public const float RedrawDelayOnBoardShown = 0.6f;

    private readonly EngineHost _host;
    private readonly GameState _gameState;
    private readonly ItemsCatalog _itemsCatalog;
    private readonly ExtraData _extraData;
    private readonly PlayerData _playerData;
    private readonly PrefsHelper _prefs;
    private readonly ILog _log;
    private readonly IBoardScreens _screens;
    private readonly IBoardEffects _effects;
    private readonly IRandomRange? _random;
    /// <summary>
    /// Set in Start before Rules and cleared in Stop just before it, so code that has found Rules
    /// non-null may rely on this being non-null too.
    /// </summary>
    private Lifetime? _lifetime;
    /// <summary>
    /// Child of the rules' lifetime, kept apart so that Stop can silence the listeners while the
    /// rest is still running.
    /// </summary>
    private Lifetime? _listening;
    private RoutineHandle? _fixedUpdateAutoSource;

    public GameBoardGridControllers(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel,
        EngineHost host, GameState gameState, ItemsCatalog itemsCatalog, ExtraData extraData, PlayerData playerData,
        PrefsHelper prefs, ILog log, IBoardScreens screens, IBoardEffects effects, IRandomRange? random = null)
        : base(signal, viewModel, popupViewModel)
    {
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _itemsCatalog = itemsCatalog ?? throw new ArgumentNullException(nameof(itemsCatalog));
        _extraData = extraData ?? throw new ArgumentNullException(nameof(extraData));
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _screens = screens ?? throw new ArgumentNullException(nameof(screens));
        _effects = effects ?? throw new ArgumentNullException(nameof(effects));
        _random = random;
    }

    /// <summary>Where the board's sounds go; the composition root points it at the sound service.</summary>
    public Action<Audio>? PlaySound { get; set; }

    /// <summary>The rules of the running game scene; null outside it.</summary>
    public BoardRules? Rules { get; private set; }

    public IBoardGrid? GetGameBoardGridView() => Rules?.Context.Grid;

    /// <summary>For the board code's own producers (automatic generators, rewards placed on the board).</summary>
    public IBoardCell? CreateItem(IBoardCell? creator, IBoardCell? emptyCell, string itemId, bool playSpawnAnimation) =>
        Rules?.Items.CreateItem(creator, emptyCell, itemId, playSpawnAnimation);

    /// <summary>
    /// Outside a running scene the answer is false, the same as for an item at its top level.
    /// </summary>
    public bool HasNextLevel(CellBehaviour item) => Rules?.Items.HasNextLevel(item) ?? false;

    /// <summary>
    /// The model given to the view and the one the context builds are separate objects over the
    /// same game state.
    /// </summary>
    protected override void GameInitialized() =>
        Start(new ViewBoardGrid(ViewModel.Get<GameBoardGridView>(), new Model.BoardModel(_gameState, _log)));

    /// <summary>Starts the rules over <paramref name="grid"/>; the scene start does this with the board view.</summary>
    public void Start(IBoardGrid grid)
    {
        ArgumentNullException.ThrowIfNull(grid);
        // Starting twice replaces the running rules; without this the earlier listeners would stay
        // subscribed and each signal would be handled twice.
        if (Rules != null) Stop();
        // Under a live scene lifetime the rules end with the scene even if Stop is never called.
        // With no processor, or a scene already ended, the lifetime stands alone and Stop has to
        // end it.
        _lifetime = AsyncProcessor.I?.SceneLifetime is { IsEnded: false } scene
            ? scene.CreateChild("board rules")
            : new Lifetime("board rules");
        // PlaySound is read once here, so it must be set before Start; a later change reaches only
        // the next run.
        var context = new BoardRulesContext(grid, _gameState, _itemsCatalog, _extraData, _playerData, _prefs, Signal,
            _effects, _screens, _host, _lifetime, _log, PlaySound, _random);
        Rules = new BoardRules(context);

        // The listeners end before the pictures in flight land at the stop, the routines after them.
        var listening = _listening = _lifetime.CreateChild("board listeners");
        // Each subscription below is bound to the listeners' lifetime, so ending that one lifetime
        // removes them all and none needs its own unsubscribe.
        Signal.Subscribe<EndDragItemSignal>(OnEndDrag, listening);
        Signal.Subscribe<ClickItemSignal>(OnClickItem, listening);
        Signal.Subscribe<SelectItemSignal>(OnSelectItem, listening);
        Signal.Subscribe<UnboxItemsSignal>(OnUnboxItems, listening);
        Signal.Subscribe<DuplicateItemSignal>(OnDuplicateItem, listening);
        Signal.Subscribe<UndoSellItemSignal>(OnUndoSellItem, listening);

        Globals.OnBubbleTransform.Subscribe(OnBubbleTransform, listening);
        Globals.OnGameBoardChanged.Subscribe(OnGameBoardChanged, listening);
        Globals.OnCooldownComplete.Subscribe(OnCooldownComplete, listening);
        Globals.OnPointerEnter.AddListener(OnPointerEnter, listening);
        Globals.OnPointerExit.AddListener(OnPointerExit, listening);
        Globals.IsOnGameBoard.AddListener(OnBoardPageChanged, listening);

        Rules.Hints.Restart();
        // The handle is kept because Stop ends this routine before it completes the effects.
        _fixedUpdateAutoSource = context.StartRoutine(Rules.AutoSources.Tick());
    }

    protected override void GameDispose() => Stop();

    public void Stop()
    {
        // Makes a second call harmless, for example when the game is disposed after an explicit
        // Stop.
        if (Rules == null) return;
        _host.Routines.Stop(_fixedUpdateAutoSource);
        _fixedUpdateAutoSource = null;
        Rules.Hints.Stop();

        // From here on, events raised while the effects complete no longer reach the handlers
        // below.
        _listening?.End();
        _listening = null;

        // Pictures still in flight land now; every payment was made when its item left the board.
        _effects.CompleteAll();
        _lifetime?.End();
        _lifetime = null;
        // Cleared last, so the grid and the rules can still be reached through this controller
        // while the effects land.
        Rules = null;
    }

    /// <summary>
    /// Null when no scene runs or when the node belongs to no cell; callers either check for it or
    /// pass it on to a rule that does.
    /// </summary>
    private IBoardCell? Cell(Node? node) => Rules?.Context.Grid.Find(node);

    private void OnEndDrag(EndDragItemSignal signal)
    {
        // A drag without a cell is ignored, but a missing drop target is passed on as null: the
        // drop rules then send the item back to its slot.
        if (Rules == null || Cell(signal.Drag) is not { } drag) return;
        Rules.Drops.OnEndDrag(drag, Cell(signal.Drop));
    }

    private void OnClickItem(ClickItemSignal signal)
    {
        if (Rules != null && Cell(signal.ItemView) is { } cell) Rules.Taps.Click(cell);
    }

    private void OnSelectItem(SelectItemSignal signal) => Rules?.Taps.Select(Cell(signal.ItemView));

    /// <summary>
    /// This signal carries a slot index instead of a node, so no cell lookup is needed; the
    /// neighbours of that slot are unboxed.
    /// </summary>
    private void OnUnboxItems(UnboxItemsSignal signal) => Rules?.Drops.UnboxItems(signal.CellIndex);

    private void OnDuplicateItem(DuplicateItemSignal signal)
    {
        if (Rules != null && Cell(signal.ItemView) is { } cell && signal.Catalog is Catalog entry)
            Rules.Taps.Duplicate(cell, entry);
    }

    /// <summary>Nothing fires it yet; a sold item comes back into its own cell if that cell is still free.</summary>
    private void OnUndoSellItem(UndoSellItemSignal signal)
    {
        // An index with no cell, or a cell that has since been filled, leaves the board untouched,
        // so an undo never overwrites another item.
        if (Rules?.Context.Grid.CellInSlot(signal.CellIndex) is not { } cell) return;
        if (!cell.Item.IsClassName(EmptySlot.ClassNameOf)) return;
        if (Rules.Items.CreateItem(null, cell, signal.ItemId, false) == null) return;
        var node = cell.Node;
        // Shrunk only after the item was created; a failed creation would otherwise leave the cell
        // invisible. The tween then grows it back from 0 to 1.
        node.Scale = System.Numerics.Vector2.Zero;
        _host.Tweens.To(() => node.Scale, v => node.Scale = v, System.Numerics.Vector2.One, TimedRules.BubblePopSeconds)
            .SetTarget(node).BindTo(_lifetime!);
    }

    private void OnBubbleTransform(Node view) => Rules?.Timed.ExpireBubble(Cell(view));

    private void OnCooldownComplete(Node stateView) => Rules?.Timed.Transform(Cell(stateView));

    /// <summary>
    /// Any announced change, such as a merge, stops the pulsing and begins the idle wait of 3
    /// seconds again.
    /// </summary>
    private void OnGameBoardChanged() => Rules?.Hints.Restart();

    private void OnPointerEnter(Node? handler)
    {
        // Hovering matters only during a drag; the highlight appears when the dragged item could
        // merge into the cell under the pointer.
        if (Rules == null || GlobalProperties.CurrentDrag.Value is not { } dragged) return;
        Rules.Drops.OnPointerEnter(Cell(handler), Cell(dragged));
    }

    /// <summary>
    /// Does not ask for a current drag, so a highlight is also cleared when the drag ended before
    /// the pointer left.
    /// </summary>
    private void OnPointerExit(Node? handler) => Rules?.Drops.OnPointerExit(Cell(handler));

    private void OnBoardPageChanged(bool shown)
    {
        if (Rules == null) return;
        var cells = Rules.Context.Grid.Cells;
        if (!shown)
        {
            // Chests are closed at once when the page is hidden, while the redraw on showing it
            // waits 0.6 seconds.
            foreach (var cell in cells) cell.CloseChest();
            return;
        }
        // Real time keeps the redraw on schedule when game time is slowed or paused. Binding it to
        // the lifetime cancels it if the rules stop first, so it does not touch cells of a board
        // that has gone.
        _host.Tweens.DelayedCall(RedrawDelayOnBoardShown, () =>
        {
            foreach (var cell in cells) cell.UpdateViewState();
        }, realTime: true).BindTo(_lifetime!);
    }
}
