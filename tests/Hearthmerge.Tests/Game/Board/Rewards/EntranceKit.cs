/*
 * Supplies the test doubles and the fixture for placing rewards on a real board. The fixture
 * builds a headless board and a game state that hold the same item objects, and its Entrance
 * method joins the grid, a model over that state and the held flights. A flight started by the
 * entrance waits in a queue until the test calls CompleteAll, so the time between placing and
 * landing can be inspected. To provoke a failure, a cell is wrapped so that it throws after a
 * chosen step and is slipped into the grid by index.
 */
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.Building;
using Hearthmerge.Game.Board.Effects;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Model;
using Hearthmerge.Game.Board.Rewards;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Board.Rewards;

/// <summary>Flights that land only when the test says so.</summary>
internal sealed class HeldFlights : IBoardEffects
{
    /// <summary>
    /// Landing callbacks not yet run, in the order the flights started.
    /// </summary>
    private readonly List<Action> _pending = new();

    /// <summary>
    /// Keeps a record of flights after they have landed, so a test can still read the target of the
    /// last one while InFlight is already 0.
    /// </summary>
    public List<(IBoardCell Target, Vector2 Start)> Flights { get; } = new();

    public int InFlight => _pending.Count;

    /// <summary>
    /// Finishes at once, because only flights to a cell are held back.
    /// </summary>
    public void FloatText(string text, Vector2 start, Vector2 end, Action done) => done();

    public void SpawnFlight(IBoardCell target, Vector2 start, Action landed)
    {
        Flights.Add((target, start));
        _pending.Add(landed);
    }

    public void CollectFlight(string? sprite, int count, Vector2 start, Vector2 end, Action done) => done();

    public void CompleteAll()
    {
        // The queue is copied and emptied before any callback runs, so a landing that starts
        // another flight adds it to the next batch instead of changing the list being looped over.
        var landing = _pending.ToList();
        _pending.Clear();
        foreach (var land in landing) land();
    }
}

/// <summary>A real cell that fails right after the named step has done its work, as a broken view would.</summary>
internal sealed class FailingCell(IBoardCell inner, string failAfter) : IBoardCell
{
    private void After(string step)
    {
        // The name is compared with the method names passed below, so only Show, UpdateViewState,
        // StartTimer and ShowEmptied can fail. Any other name makes the cell behave just like the
        // inner one.
        if (step == failAfter) throw new InvalidOperationException($"{step} failed");
    }

    public int Id { get => inner.Id; set => inner.Id = value; }
    /// <summary>
    /// Writes go through to the inner cell, so a test can look at the real view to see what was
    /// left behind after a failure.
    /// </summary>
    public CellBehaviour Item { get => inner.Item; set => inner.Item = value; }
    public int SlotIndex => inner.SlotIndex;
    public bool IsOnDrag => inner.IsOnDrag;
    public ItemContext Context => inner.Context;
    public Node Node => inner.Node;
    public Vector2 WorldPosition => inner.WorldPosition;

    /// <summary>
    /// The inner call comes first, so when the exception is thrown the change is already made and
    /// the caller has something to undo.
    /// </summary>
    public void Show(CellLook look) { inner.Show(look); After(nameof(Show)); }
    public void UpdateViewState() { inner.UpdateViewState(); After(nameof(UpdateViewState)); }
    public void StartTimer() { inner.StartTimer(); After(nameof(StartTimer)); }
    public void CloseChest() => inner.CloseChest();
    public void PlayTipsAnimation() => inner.PlayTipsAnimation();
    public void Select() => inner.Select();
    public void ShowBubble(string text) => inner.ShowBubble(text);
    public void InitOpeningChest() => inner.InitOpeningChest();
    public void PlayMergeAnimation() => inner.PlayMergeAnimation();
    public void ShowUnboxed() => inner.ShowUnboxed();
    public void StartBubble(int seconds) => inner.StartBubble(seconds);
    public void SetActiveBg(bool active) => inner.SetActiveBg(active);
    public void SetActiveCanMergeVFX(bool active, bool playAnimation) => inner.SetActiveCanMergeVFX(active, playAnimation);
    public void MoveToSlot(int slotIndex, bool animate, Action? arrived) => inner.MoveToSlot(slotIndex, animate, arrived);
    public void BeginArrival(Vector2 from) => inner.BeginArrival(from);
    public void EndArrival() => inner.EndArrival();

    public void ShowEmptied(EmptySlot empty, bool playAnimation)
    {
        inner.ShowEmptied(empty, playAnimation);
        After(nameof(ShowEmptied));
    }
}

/// <summary>The real grid with some cells swapped for stand-ins.</summary>
internal sealed class PatchedGrid(IBoardGrid inner, Dictionary<int, IBoardCell> patches) : IBoardGrid
{
    /// <summary>
    /// Patches are keyed by position in the inner list, and a position without a patch keeps its
    /// real cell. The list is built anew on each read.
    /// </summary>
    public IReadOnlyList<IBoardCell> Cells => inner.Cells.Select((c, i) => patches.GetValueOrDefault(i) ?? c).ToList();
    public bool IsAlive => inner.IsAlive;
    public bool TryGetClosestEmptyCell(IBoardCell from, out IBoardCell? empty) => inner.TryGetClosestEmptyCell(from, out empty);
    public bool TryGetNearbyEmptyCells(IBoardCell around, out List<IBoardCell> cells) => inner.TryGetNearbyEmptyCells(around, out cells);
    public IReadOnlyList<int> GetNearCells(int slotIndex) => inner.GetNearCells(slotIndex);
    /// <summary>
    /// Lookups by slot, node or nearness go to the inner grid and return real cells, so code under
    /// test meets a patched cell only through Cells.
    /// </summary>
    public IBoardCell? CellInSlot(int slotIndex) => inner.CellInSlot(slotIndex);
    public IBoardCell? Find(Node? node) => inner.Find(node);
}

/// <summary>
/// A real board grid on a headless host over the real player model and saved state, with flights held by the
/// test. <see cref="SavedTexts"/> is exactly what a local save would write at that moment.
/// </summary>
internal sealed class EntranceFixture
{
    public EntranceFixture(int columns = 3, int rows = 3)
    {
        Board = new BoardFixture(columns, rows);
        // Property initialisers run before the constructor body, so the state already exists here.
        // Each view gets an empty slot in the state, and with the default 3 by 3 board the keys
        // are 0 to 8.
        for (int i = 0; i < Board.Grid.ItemViews.Count; i++) State.BoardState[i] = BoardBuilder.CreateEmptySlot(i, Board.View(i));
        Grid = new ViewBoardGrid(Board.Grid, new BoardModel(State));
        Board.Host.RunFrame(1f / 60f);
    }

    public BoardFixture Board { get; }
    public DataFixture Data { get; } = new();
    public HeldFlights Flights { get; } = new();
    public ViewBoardGrid Grid { get; }
    public GameState State => Data.State;
    public PopupViewModel Popups { get; } = new();
    public ISignalBus Signal => Board.Signal;

    /// <summary>
    /// The grid is looked up through a delegate on each use, with the fixture's own grid as the
    /// default. Without flights the entrance receives null for its effects.
    /// </summary>
    public BoardEntrance Entrance(IBoardGrid? grid = null, bool withFlights = true) =>
        new(() => grid ?? Grid, new BoardModel(State), withFlights ? Flights : null);

    /// <summary>Puts a fresh item into board cell <paramref name="cell"/>, in the saved board too.</summary>
    public CellBehaviour Place(int cell, string itemId)
    {
        var item = Board.Place(cell, itemId);
        // View and state must hold the same object, otherwise later changes to the item would show
        // in only one of them.
        State.BoardState[cell] = item;
        return item;
    }

    public void FillBoard(string itemId)
    {
        // Leaves no empty cell, which is how a test gets a board that cannot take a reward.
        for (int i = 0; i < Board.Grid.ItemViews.Count; i++) Place(i, itemId);
    }

    /// <summary>
    /// Builds the save anew on each call, so copies taken before, during and after a placement can
    /// be compared.
    /// </summary>
    public SaveCopy SavedTexts() => SaveCopy.From("local",
        UserData.BuildSave(Data.Player.PlayerResources, Data.Player.UnlockedElementsList, Data.Player.PlayerInfo, State));
}
