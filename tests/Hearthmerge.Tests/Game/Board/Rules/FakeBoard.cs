/*
 * Stands in for the board's views, effects and screens, so that the rules can run without drawing
 * or waiting. FakeGrid creates the FakeCells and answers searches by slot, while each cell applies
 * a requested change at once and counts or stores what it was asked to show. RecordingEffects
 * holds callbacks back until a test calls CompleteAll, which lets a test look at the state in
 * between. CountingScreens notes which screens the rules opened. Searches for empty cells also
 * reserve them, so a test that searches again may first have to call ReleaseReservations.
 */
using System.Numerics;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Board.Effects;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Tests.Game.Board.Rules;

/// <summary>A cell that does at once what the real view animates, and counts what it was asked to show.</summary>
internal sealed class FakeCell : Node, IBoardCell
{
    private readonly FakeGrid _grid;
    private CellBehaviour _item = new EmptySlot();

    public FakeCell(FakeGrid grid, int slot, ItemContext context) : base("Cell " + slot)
    {
        _grid = grid;
        SlotIndex = slot;
        Context = context;
    }

    public int Id { get; set; }
    public CellBehaviour Item { get => _item; set => _item = value; }
    public int SlotIndex { get; private set; }
    public bool IsOnDrag { get; set; }
    public ItemContext Context { get; }
    public Node Node => this;
    /// <summary>
    /// Cells lie 100 units apart, row by row. With three columns, slot 5 is at (200, 100): 5 % 3 =
    /// 2 across and 5 / 3 = 1 down. The position follows SlotIndex, so it changes when the cell
    /// moves.
    /// </summary>
    public Vector2 WorldPosition => new(SlotIndex % _grid.Columns * 100f, SlotIndex / _grid.Columns * 100f);

    public CellLook Look { get; private set; }
    public int Tips { get; private set; }
    public int MergeAnimations { get; private set; }
    public int Arrivals { get; private set; }
    public bool Marker { get; private set; }
    public List<string> Clouds { get; } = new();

    public void Show(CellLook look) => Look = look;
    public void UpdateViewState() { }
    public void StartTimer() { }
    public void CloseChest() { }
    public void PlayTipsAnimation() => Tips++;
    /// <summary>
    /// Selection is global state, not kept in the cell; ShowEmptied clears it again.
    /// </summary>
    public void Select() => GlobalProperties.SelectedItemView.Value = this;
    public void ShowBubble(string text) => Clouds.Add(text);
    public void InitOpeningChest() => Item.CooldownEndAt = TimeHelper.CurrentTimeInSec(Item.Cooldown);
    public void PlayMergeAnimation() => MergeAnimations++;

    public int Unboxings { get; private set; }

    public void ShowUnboxed() => Unboxings++;

    /// <summary>
    /// Writes the bubble's state straight into the item, with the end as an absolute time in
    /// seconds, so no timer has to run.
    /// </summary>
    public void StartBubble(int seconds)
    {
        Item.BubbleTime = seconds;
        Item.IsBubble = true;
        Item.BubbleEndAt = TimeHelper.CurrentTimeInSec(seconds);
    }

    public void SetActiveBg(bool active) { }
    public void SetActiveCanMergeVFX(bool active, bool playAnimation) => Marker = active;

    /// <summary>
    /// An emptied cell must not stay selected, but a selection on another cell is left alone. The
    /// new EmptySlot is then bound to this cell under the id it already has.
    /// </summary>
    public void ShowEmptied(EmptySlot empty, bool playAnimation)
    {
        if (ReferenceEquals(GlobalProperties.SelectedItemView.Value, this)) GlobalProperties.SelectedItemView.Value = null;
        empty.Initialize(empty.Id, this, null, null, false, false);
    }

    /// <summary>
    /// Changes the slot before the callback runs, so the callback sees the cell at its destination.
    /// The item's CellIndex is not touched here; the caller has to keep it in step.
    /// </summary>
    public void MoveToSlot(int slotIndex, bool animate, Action? arrived)
    {
        SlotIndex = slotIndex;
        arrived?.Invoke();
    }

    public void BeginArrival(Vector2 from) => Arrivals++;
    public void EndArrival() { }
}

/// <summary>A grid of fake cells; its searches and reservations follow the board view's rules.</summary>
internal sealed class FakeGrid : IBoardGrid
{
    /// <summary>
    /// Kept in creation order. After a swap the position in this list no longer equals the slot, so
    /// lookups must compare SlotIndex.
    /// </summary>
    private readonly List<IBoardCell> _cells = new();
    /// <summary>
    /// Items marked busy by a search, remembered so that ReleaseReservations can free them.
    /// </summary>
    private readonly List<CellBehaviour> _reserved = new();
    private readonly Hearthmerge.Game.Board.Grid.CellConverter _converter;

    public FakeGrid(int rows, int columns, ItemContext context)
    {
        Rows = rows;
        Columns = columns;
        _converter = new Hearthmerge.Game.Board.Grid.CellConverter(rows, columns);
        for (int i = 0; i < rows * columns; i++) _cells.Add(new FakeCell(this, i, context));
    }

    public int Rows { get; }
    public int Columns { get; }
    public IReadOnlyList<IBoardCell> Cells => _cells;
    public bool IsAlive { get; set; } = true;
    public FakeCell this[int slot] => (FakeCell)CellInSlot(slot)!;

    /// <summary>
    /// Finds the nearest free empty cell and reserves it, so that a second search before the
    /// release picks another. OrderBy is stable, so ties go to the cell created first: around slot
    /// 4 of a fresh, empty 3 x 3 board with that slot taken, slots 1, 3, 5 and 7 are all 100 away
    /// and slot 1 wins.
    /// </summary>
    public bool TryGetClosestEmptyCell(IBoardCell from, out IBoardCell? empty)
    {
        empty = _cells
            .Where(c => c.Item.IsClassName(EmptySlot.ClassNameOf) && !c.Item.IsBusy)
            .OrderBy(c => Vector2.Distance(from.WorldPosition, c.WorldPosition))
            .FirstOrDefault();
        if (empty == null) return false;
        Reserve(empty.Item);
        return true;
    }

    /// <summary>
    /// Reserves each cell it returns, even if the caller ends up using just one. With none free,
    /// the list is empty and the result false.
    /// </summary>
    public bool TryGetNearbyEmptyCells(IBoardCell around, out List<IBoardCell> cells)
    {
        var near = GetNearCells(around.SlotIndex);
        cells = _cells.Where(c => near.Contains(c.SlotIndex) && c.Item.IsClassName(EmptySlot.ClassNameOf) && !c.Item.IsBusy).ToList();
        foreach (var c in cells) Reserve(c.Item);
        return cells.Count > 0;
    }

    public IReadOnlyList<int> GetNearCells(int slotIndex) => _converter.GetNearCells(slotIndex);

    public IBoardCell? CellInSlot(int slotIndex) => _cells.FirstOrDefault(c => c.SlotIndex == slotIndex);

    public IBoardCell? Find(Node? node) => node as IBoardCell;

    /// <summary>The real reservations last a tenth of a second; tests end them by hand.</summary>
    public void ReleaseReservations()
    {
        foreach (var item in _reserved) item.IsBusy = false;
        _reserved.Clear();
    }

    /// <summary>
    /// The mark sits on the item, not on the cell, so an item put there later brings its own
    /// IsBusy.
    /// </summary>
    private void Reserve(CellBehaviour item)
    {
        item.IsBusy = true;
        _reserved.Add(item);
    }
}

/// <summary>Effects that only record; a test lands them when it likes.</summary>
internal sealed class RecordingEffects : IBoardEffects
{
    /// <summary>
    /// Callbacks of effects that have started but not ended, oldest first.
    /// </summary>
    private readonly List<Action> _pending = new();

    public List<string> Texts { get; } = new();
    public List<(string? Sprite, int Count)> Collects { get; } = new();
    public int Spawns { get; private set; }
    public int Pending => _pending.Count;

    public void FloatText(string text, Vector2 start, Vector2 end, Action done)
    {
        Texts.Add(text);
        _pending.Add(done);
    }

    public void SpawnFlight(IBoardCell target, Vector2 start, Action landed)
    {
        Spawns++;
        _pending.Add(landed);
    }

    public void CollectFlight(string? sprite, int count, Vector2 start, Vector2 end, Action done)
    {
        Collects.Add((sprite, count));
        _pending.Add(done);
    }

    public void CompleteAll()
    {
        // Copied and cleared before the callbacks run. A callback may start another effect, which
        // then waits for the next CompleteAll instead of changing the list being walked.
        var pending = _pending.ToArray();
        _pending.Clear();
        foreach (var done in pending) done();
    }
}

/// <summary>Screens that count what the rules opened.</summary>
internal sealed class CountingScreens : IBoardScreens
{
    public int OutOfEnergy { get; private set; }
    public int MysteryChests { get; private set; }
    public int Shields { get; private set; }
    public List<int> Raids { get; } = new();
    /// <summary>
    /// The three targets differ from one another and lie above the cells, whose y starts at 0, so a
    /// flight's end cannot be mistaken for a cell.
    /// </summary>
    public Vector2 EnergyPosition => new(0, -100);
    public Vector2 GemPosition => new(100, -100);
    public Vector2 CoinPosition => new(200, -100);

    public void ShowOutOfEnergy() => OutOfEnergy++;
    public void ShowMysteryChest(IBoardCell cell) => MysteryChests++;
    public void ShowShieldCollect(IBoardCell cell) => Shields++;
    /// <summary>False makes every raid refuse, as a shovel that carries none.</summary>
    public bool RaidsStart { get; set; } = true;

    public bool StartRaid(int shovelLevel, string? sprite, Vector2 start)
    {
        // A refused raid is not recorded, so Raids lists just those that started.
        if (!RaidsStart) return false;
        Raids.Add(shovelLevel);
        return true;
    }
}
