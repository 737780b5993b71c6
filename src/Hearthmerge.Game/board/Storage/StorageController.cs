/*
 * Connects the storage panel, the storage slot rules and the board while a game scene runs.
 * GameInitialized creates the rules, subscribes to both sides, draws the slots and starts a
 * routine that settles item timers. From then on the view's events (drop, tap, showing) call into
 * StorageSlots, and its SlotChanged and SlotsChanged events come back here to redraw. The methods
 * that use the view or the slots return quietly if called before that setup.
 */
using System.Collections;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.Effects;
using Hearthmerge.Game.Board.Rewards;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Storage;

/// <summary>Wires the storage view to the storage rules for one game scene; nothing outside calls it.</summary>
public sealed class StorageController : GameController
{
    private readonly GameState _gameState;
    private readonly ExtraData _extraData;
    private readonly ItemsCatalog _itemsCatalog;
    private readonly PlayerData _playerData;
    private readonly EngineHost _host;
    private readonly ILog _log;
    private readonly IBoardEffects? _effects;
    /// <summary>
    /// These three stay null until GameInitialized runs, which is why the methods below test them.
    /// </summary>
    private StorageView? _storageView;
    private BoardGridLookup? _grid;
    private StorageSlots? _slots;

    public StorageController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel, GameState gameState,
        ExtraData extraData, ItemsCatalog itemsCatalog, PlayerData playerData, EngineHost host, ILog log, IBoardEffects? effects = null)
        : base(signal, viewModel, popupViewModel)
    {
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _extraData = extraData ?? throw new ArgumentNullException(nameof(extraData));
        _itemsCatalog = itemsCatalog ?? throw new ArgumentNullException(nameof(itemsCatalog));
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _effects = effects;
    }

    /// <summary>The rules, once the game scene has started.</summary>
    public StorageSlots? Slots => _slots;

    protected override void GameInitialized()
    {
        _storageView = ViewModel.Get<StorageView>();
        var model = new Model.BoardModel(_gameState, _log);
        _grid = new BoardGridLookup(ViewModel, model);
        // The lookup is passed as a method, so the entrance asks for the board grid when it needs
        // it and not during this setup.
        var entrance = new BoardEntrance(_grid.Get, model, _effects);
        // The state is read through a lambda, so the slots follow GameState if its StorageState
        // object is replaced.
        _slots = new StorageSlots(() => _gameState.StorageState, _extraData, _itemsCatalog, entrance, _log);
        _slots.SlotChanged += ShowSlot;
        _slots.SlotsChanged += OnUnlocked;

        _storageView.DropArea.Dropped += OnDrop;
        _storageView.Showing += OnShowing;
        _storageView.SlotTapped += CreateItemOnBoard;
        Build();
        // Deadlines passed while the game was closed settle at the end of the first frame, then once a second.
        _host.Routines.Start(SettleTimers(), _storageView.Lifetime);
    }

    /// <summary>The view and its events go with the scene; nothing else to undo.</summary>
    protected override void GameDispose()
    {
    }

    public void Build()
    {
        if (_storageView == null || _slots == null) return;
        // Restore comes before CellCount and State are read, and the cells are built before any
        // slot is drawn into them.
        _slots.Restore();
        _storageView.BuildCells(_slots.CellCount);
        foreach (int slot in _slots.State.Keys.OrderBy(k => k)) _storageView.ShowSlot(slot, _slots.Get(slot));
        InitUnlockButton();
    }

    public void InitUnlockButton()
    {
        if (_storageView == null || _slots == null) return;
        var next = _slots.NextLocked;
        _storageView.SetUnlockButton(next != null, next);
        // With every slot unlocked there is nothing to buy, so the button gets no new listener.
        if (next == null) return;
        UpdateUnlockButtonInteractable();
        // This method runs again after each unlock. Without clearing first, listeners would pile
        // up and one press would try to unlock several slots.
        _storageView.UnlockButton.OnClick.RemoveAllListeners();
        _storageView.UnlockButton.OnClick.AddListener(UnlockSlot);
    }

    /// <summary>Redraws every slot's state when the panel opens or closes.</summary>
    public void UpdateUnlockButtonInteractable()
    {
        if (_storageView == null) return;
        foreach (var view in _storageView.StorageItemViews) view.UpdateViewState();
    }

    /// <summary>
    /// The cell is found from the shared CurrentDrag, not from the argument. CurrentDrag is cleared
    /// before the store is tried, so it stays cleared even when the storage refuses the item. The
    /// button punches only when the item was stored.
    /// </summary>
    public void OnDrop(Node? dragged)
    {
        if (_slots == null || _storageView == null || _grid == null) return;
        if (GlobalProperties.CurrentDrag.Value is not DragHandler handler) return;
        GlobalProperties.CurrentDrag.Value = null;
        // The grid's Find knows cells by their drag handler as well as by their view.
        var cell = _grid.Get()?.Find(handler);
        if (cell == null) return;
        if (_slots.TryStore(cell, out _)) _storageView.PunchStorageButton();
    }

    /// <summary>A tap on a slot: a stored item goes to the board; an empty or unknown slot ignores it.</summary>
    public void CreateItemOnBoard(int slot)
    {
        if (_slots == null || _storageView == null || !_slots.HoldsItem(slot)) return;
        // The item starts its flight from the spawn point's centre. The panel closes only when the
        // item really left the slot; otherwise it stays open.
        if (_slots.TryTakeOut(slot, _storageView.SpawnPoint.CanvasCenter, out _)) _storageView.Show(false);
    }

    private void UnlockSlot()
    {
        if (_slots == null || _storageView == null) return;
        // Success needs no redraw here, since OnUnlocked handles SlotsChanged. On failure the
        // panel closes only for lack of gems; any other refusal leaves it open.
        if (_slots.TryUnlockNext(_playerData, out bool shortOfGems)) return;
        if (shortOfGems) _storageView.Show(false);
    }

    private void OnUnlocked()
    {
        if (_slots == null) return;
        // Slot ids count from 0, so with 5 slots now unlocked the new one is slot 4.
        ShowSlot(_slots.UnlockedCount - 1);
        InitUnlockButton();
    }

    private void ShowSlot(int slot) => _storageView?.ShowSlot(slot, _slots?.Get(slot));

    private void OnShowing(bool open) => UpdateUnlockButtonInteractable();

    private IEnumerator SettleTimers()
    {
        yield return Wait.EndOfFrame;
        while (true)
        {
            // Passes AddUnlockedElement as a callback, so the slots can report items to the
            // player's unlocked elements without knowing PlayerData.
            _slots?.CompleteDueTimers(_playerData.AddUnlockedElement);
            yield return Wait.SecondsRealtime(1f);
        }
    }
}
