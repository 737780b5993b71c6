/*
 * Checks that AutoSource fills free cells around it, and under which conditions it holds back.
 * Producing runs as a routine on the headless host, so a test calls AutoProduce, alters the fake
 * board while a drag keeps the routine waiting, and then runs frames to let it go on. The fake
 * board records the requested targets and completed productions instead of making items.
 */
using System.Collections;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board;

public sealed class AutoSourceTests
{
    private readonly EngineHost _host = new(new HeadlessBackend());
    private readonly GameRun _run = TestRun.Start(new ManualWallClock());
    private readonly FakeBoard _board;
    private readonly FakeCellView _view = new(0);
    private readonly AutoSource _auto = new();

    public AutoSourceTests()
    {
        // The board needs the host, and a field initializer cannot read another instance field, so
        // it is built here. The source is also entered on the board, so that Holds finds it.
        _board = new FakeBoard(_host);
        var catalog = TestCatalog.Create();
        _auto.Initialize(0, _view, catalog.GetItemById("auto_1"), catalog.DropTables, false, false);
        _board.Entries.Add(_auto);
    }

    private EmptySlot Free(int cell)
    {
        // The slot goes into both lists: Neighbours is what the search returns, while Entries is
        // what Holds consults. Removing it from Entries alone imitates a cell that was filled
        // after it had been found.
        var slot = new EmptySlot { CellIndex = cell };
        _board.Entries.Add(slot);
        _board.Neighbours.Add(slot);
        return slot;
    }

    [Fact]
    public void It_fills_its_free_neighbours_after_drags_end_skipping_a_cell_filled_meanwhile()
    {
        var a = Free(1);
        var b = Free(3);
        var c = Free(4);
        _board.AnyDrag = true;

        _auto.AutoProduce(_view, _board);
        // The cell remains in Neighbours, so it can be skipped through the Holds check and not
        // through the search.
        _board.Entries.Remove(b);
        _host.RunFrames(3);
        Assert.Empty(_board.Created);

        _board.AnyDrag = false;
        _host.RunFrames(2);

        Assert.Equal(new[] { a, c }, _board.Created);
        // A tap is spent per item made, so two items take the 8 taps down to 6; the skipped cell
        // costs nothing. Completion is signalled once for the whole batch.
        Assert.Equal(6, _auto.TapsLeft);
        Assert.Equal(1, _board.Finished);
    }

    [Fact]
    public void A_generator_merged_away_while_it_waited_produces_nothing_and_a_recharging_one_does_not_start()
    {
        Free(1);
        _board.AnyDrag = true;
        _auto.AutoProduce(_view, _board);
        // The view now shows another entry although the board still holds the source. The waiting
        // routine has to compare against the view when it resumes, and no tap may be lost.
        _view.Item = new EmptySlot();
        _board.AnyDrag = false;
        _host.RunFrames(2);
        Assert.Empty(_board.Created);
        Assert.Equal(8, _auto.TapsLeft);

        // The source is put back in its view, so that the far-off cooldown end is what stops the
        // second attempt.
        _view.Item = _auto;
        _auto.CooldownEndAt = int.MaxValue;
        _auto.AutoProduce(_view, _board);
        _host.RunFrames(2);
        Assert.Empty(_board.Created);
    }

    private sealed class FakeBoard : IAutoProduceBoard
    {
        private readonly EngineHost _host;

        public FakeBoard(EngineHost host) => _host = host;

        public List<CellBehaviour> Entries { get; } = new();
        public List<CellBehaviour> Neighbours { get; } = new();
        public List<CellBehaviour> Created { get; } = new();
        public bool AnyDrag { get; set; }
        public int Finished { get; private set; }

        public bool IsAnyCellOnDrag => AnyDrag;

        public bool TryGetNearbyEmptyCell(ICellView view, out List<CellBehaviour> cells)
        {
            // A copy is handed out, so later edits to Neighbours do not reach a routine that
            // already has its list.
            cells = Neighbours.ToList();
            return cells.Count > 0;
        }

        public bool Holds(CellBehaviour entry) => Entries.Contains(entry);
        /// <summary>
        /// Running on the host ties the routine's progress to RunFrames.
        /// </summary>
        public void StartRoutine(IEnumerator routine) => _host.Routines.Start(routine);
        public void AddUnlockedElement(string itemId) { }
        public void ProductionFinished() => Finished++;

        public ICellView? CreateItem(string itemId, CellBehaviour target, ICellView source)
        {
            // Records the target and returns null, so the producer has to manage without a view
            // for the new item.
            Created.Add(target);
            return null;
        }
    }
}
