/*
 * Covers the board from index arithmetic up to loading saves, on a 3 x 3 fixture. The first tests
 * check cell conversion and the visual grid; the next ones check searches for empty cells and task
 * items, which read the saved state and reserve cells by marking them busy. The last ones run the
 * builder on a new or damaged state and compare the state, the views and the error log. Within a
 * state, a record's key (its Id) and its CellIndex are separate: the key identifies the record,
 * the index says where it lies.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Board.Building;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Model;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board;

public sealed class BoardGridTests
{
    private readonly BoardFixture _board = new(columns: 3, rows: 3);

    /// <summary>
    /// Indices start at 0, rows and columns at 1: index = (row - 1) * columns + (column - 1). With
    /// 3 columns, index 7 is row 3, column 2, since 2 * 3 + 1 = 7.
    /// </summary>
    [Theory]
    [InlineData(0, 8, 1, 1)]
    [InlineData(9, 8, 2, 2)]
    [InlineData(15, 8, 2, 8)]
    [InlineData(7, 3, 3, 2)]
    public void Index_and_position_convert_both_ways(int index, int columns, int row, int column)
    {
        var converter = new CellConverter(5, columns);
        Assert.Equal((row, column), converter.GetCellPosition(index));
        Assert.Equal(index, converter.GetCellIndex((row, column)));
    }

    /// <summary>
    /// Results run row by row, left to right, leaving out the cell itself. Cell 3 ends the first
    /// row, so cell 4, which follows it by number, is not a neighbour. Index 16 lies outside the 4
    /// x 4 board and yields an empty list.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { 1, 4, 5 })]
    [InlineData(1, new[] { 0, 2, 4, 5, 6 })]
    [InlineData(5, new[] { 0, 1, 2, 4, 6, 8, 9, 10 })]
    [InlineData(3, new[] { 2, 6, 7 })]
    [InlineData(16, new int[0])]
    public void Neighbours_come_in_the_fixed_order_without_wrapping(int index, int[] expected)
    {
        Assert.Equal(expected, new CellConverter(4, 4).GetNearCells(index));
    }

    [Fact]
    public void The_grid_shares_its_rectangle_and_names_its_cells()
    {
        Assert.Equal(9, _board.Grid.ItemViews.Count);
        Assert.Equal("Cell (4)", _board.Grid.GridCells[4].Name);
        Assert.Equal("DragHandler (4)", _board.Grid.GridCells[4].Children[0].Name);
        // 900 wide, two gaps of 10: 293.33 each.
        Assert.Equal(880f / 3f, _board.Grid.GridLayout.CellSize.X, 3);
        Assert.Equal(4, _board.View(4).SlotIndex);
    }

    /// <summary>The saved board as the cells now show it, and the rules' grid over it.</summary>
    private (GameState State, ViewBoardGrid Grid) Model()
    {
        // The state holds the same item objects as the views, so a busy mark is visible from both.
        // Which items belong to it is fixed by this loop, so call this after placing everything;
        // later changes to the state are made directly and are seen by the grid.
        var state = new GameState();
        foreach (var view in _board.Grid.ItemViews) state.BoardState[view.Item.Id] = view.Item;
        return (state, new ViewBoardGrid(_board.Grid, new BoardModel(state)));
    }

    [Fact]
    public void Closest_empty_cell_is_the_nearest_free_one_with_ties_in_board_order_and_stays_reserved_briefly()
    {
        // Empty slots go in first and the items then replace some of them, so that each view has
        // an entry.
        _board.FillEmpty();
        _board.Place(4, "bear");
        _board.Place(1, "bear");
        var (_, grid) = Model();
        var centre = grid.CellInSlot(4)!;
        // From the centre, cells 3 and 5 are equally near; 3 comes first.
        Assert.True(grid.TryGetClosestEmptyCell(centre, out var first));
        // With cell 1 taken, cells 3, 5 and 7 are one step from the centre. Returning a cell also
        // marks it busy, which is why the same question yields 5 the next time.
        Assert.Equal(3, first!.Item.CellIndex);
        Assert.True(grid.TryGetClosestEmptyCell(centre, out var second));
        Assert.Equal(5, second!.Item.CellIndex);

        // The reservation runs out with host time, so 0.2 simulated seconds free cell 3 and it is
        // the first choice again.
        _board.Host.Step(0.2f);
        Assert.False(first.Item.IsBusy);
        Assert.True(grid.TryGetClosestEmptyCell(centre, out var again));
        Assert.Same(first, again);
    }

    [Fact]
    public void The_empty_cell_searches_go_by_the_board_model_not_by_what_a_view_still_shows()
    {
        _board.FillEmpty();
        _board.Place(4, "bear");
        _board.Place(1, "bear");
        var (state, grid) = Model();
        // The board gave cell 3 an item that its view has not shown yet.
        var egg = ItemProcessor.GetInstance("Item", _board.Log)!;
        // The item is written to the state alone, with Id and CellIndex both 3 to match its key,
        // while the view keeps its empty slot.
        egg.Id = 3;
        egg.CellIndex = 3;
        egg.ItemId = "egg";
        state.BoardState[3] = egg;

        Assert.True(grid.TryGetClosestEmptyCell(grid.CellInSlot(4)!, out var empty));
        // Cell 3 would win the tie if the view were asked; the state rules it out, and 5 is next.
        Assert.Equal(5, empty!.Item.CellIndex);
        // Around cell 0 only cell 3 looks empty, and the board says it is not.
        Assert.False(grid.TryGetNearbyEmptyCells(grid.CellInSlot(0)!, out _));
    }

    [Fact]
    public void Nearby_empty_cells_are_the_free_empty_neighbours_only()
    {
        _board.FillEmpty();
        _board.Place(0, "auto_1");
        _board.Place(1, "bear");
        // Cell 0 has the neighbours 1, 3 and 4. The bear occupies 1 and the busy mark excludes 4,
        // which leaves 3.
        _board.View(4).Item.IsBusy = true;
        var (_, grid) = Model();
        Assert.True(grid.TryGetNearbyEmptyCells(grid.CellInSlot(0)!, out var cells));
        Assert.Equal(new[] { 3 }, cells.Select(c => c.Item.CellIndex));
        // This search reserves the cells it returns too, so a second caller would not be given the
        // same ones.
        Assert.True(cells[0].Item.IsBusy);
    }

    [Fact]
    public void Task_queries_skip_hidden_locked_and_bubble_items_and_claim_one_cell_per_occurrence()
    {
        _board.FillEmpty();
        _board.Place(0, "bear");
        _board.Place(1, "bear");
        _board.Place(2, "bear", isBox: true);
        _board.Place(3, "bear").IsBubble = true;
        _board.Place(4, "egg");
        var (state, _) = Model();
        var model = new BoardModel(state);
        // One bear and two eggs are wanted, while the board offers two usable bears and one egg.
        var required = new List<string> { "bear", "egg", "egg" };

        var claimed = _board.Grid.ViewsShowing(model.ClaimForTask(required));

        Assert.Equal(new[] { 0, 4 }, claimed.Select(v => v.SlotIndex));
        // Claiming removes each satisfied id from the caller's list, so what remains is what is
        // still missing: the second egg. The list passed in is therefore changed.
        Assert.Equal(new[] { "egg" }, required);
        // Carrying lists all usable matches, not one per request, and still includes cell 0, which
        // was claimed just before.
        Assert.Equal(new[] { 0, 1 }, _board.Grid.ViewsShowing(model.Carrying(new[] { "bear" })).Select(v => v.SlotIndex));
    }

    private BoardBuilder Builder() => new(_board.Catalog, _board.Log);

    /// <summary>
    /// Supplies an empty table by default, for tests in which the state already has records, and
    /// collects the reported item ids when a list is given.
    /// </summary>
    private void Build(GameBoardState state, InitTable? table = null, List<string>? seen = null) =>
        Builder().Build(state, _board.Grid.ItemViews, _board.Grid.Converter, table ?? new InitTable(), id => seen?.Add(id));

    [Fact]
    public void A_new_board_follows_the_initial_table()
    {
        // Row and column numbers start at 1, so row 2, column 1 is cell 3 and row 3, column 3 is
        // cell 8. Cells the table does not mention become empty slots.
        var table = new InitTable
        {
            Rows =
            {
                new Row { RowId = 1, Columns = { new Column { Number = 1, ItemId = "machine_1" }, new Column { Number = 2, ItemId = "missing" } } },
                new Row { RowId = 2, Columns = { new Column { Number = 1, ItemId = "bear", IsBox = true }, new Column { Number = 2, ItemId = "bear", IsDisabled = true } } },
                new Row { RowId = 3, Columns = { new Column { Number = 3, ItemId = "missing_too", MilestoneId = 2 } } },
            },
        };
        var state = new GameBoardState();
        var seen = new List<string>();

        Build(state, table, seen);

        Assert.Equal(9, state.Count);
        // Two unknown ids end differently: the plain one at cell 1 becomes an empty slot and logs
        // an error, while the one with a MilestoneId at cell 8 becomes a placeholder.
        Assert.Equal(new[] { "Source", "EmptySlot", "EmptySlot", "Item", "Item", "EmptySlot", "EmptySlot", "EmptySlot", "Placeholder" },
            Enumerable.Range(0, 9).Select(k => state[k].ClassName));
        Assert.True(state[3].IsBox);
        Assert.True(state[4].IsDisabled && !state[4].IsBox);
        Assert.Equal(Placeholder.NoContentId, state[8].ItemId);
        Assert.Contains("Item id [missing] doesn't exist.", _board.LogSink.MessagesAt(LogLevel.Error));
        Assert.All(Enumerable.Range(0, 9), k => Assert.Equal(k, state[k].CellIndex));
        // The callback receives the ids that were really placed, so the unknown ones are absent.
        // An id may be reported more than once, hence Distinct.
        Assert.Equal(new[] { "bear", "empty", "machine_1", "no_content" }, seen.Distinct().OrderBy(s => s));
    }

    [Fact]
    public void A_bad_save_still_builds_with_each_broken_record_mended_once_and_sound_records_untouched()
    {
        // The record's Id is left unset on purpose to be checked later: the builder has to fill it
        // from the dictionary key.
        ItemBehaviour Rec(int cell, string id) => new() { CellIndex = cell, ItemId = id };
        var state = new GameBoardState
        {
            [0] = Rec(0, "machine_1"),
            [1] = Rec(5, "bear"),
            [2] = Rec(5, "egg"),          // second claim on cell 5
            [3] = Rec(42, "bear_2"),      // off the board
            [4] = Rec(2, "ghost"),        // unknown id
            [5] = null!,                  // no record
            [7] = Rec(1, "bear"),         // a key outside 0..count-1
            [8] = Rec(3, ""),
            [9] = Rec(4, "coin_1"),
            [10] = Rec(6, "statue_1"),
        };
        // A used-up count must survive loading; a source set up afresh would lose this 1.
        state[0].TapsLeft = 1;

        Build(state);

        // ToDictionary throws on a repeated key, so this line already fails if two records share a
        // cell.
        var byCell = state.Values.ToDictionary(v => v.CellIndex);
        Assert.Equal(9, state.Count);
        Assert.Equal(Enumerable.Range(0, 9), byCell.Keys.OrderBy(k => k));
        Assert.Equal(("machine_1", 0, 1), (byCell[0].ItemId, byCell[0].Id, byCell[0].TapsLeft));
        Assert.Equal(("bear", 1), (byCell[5].ItemId, byCell[5].Id));
        Assert.Equal(("bear", 7), (byCell[1].ItemId, byCell[1].Id));
        // The sound records claim cells 0 to 6, leaving 7 and 8. The displaced ones take those in
        // key order: egg, key 2, goes to 7 and bear_2, key 3, to 8. The first claimant keeps cell
        // 5.
        Assert.Equal(("egg", 2), (byCell[7].ItemId, byCell[7].Id));
        Assert.Equal(("bear_2", 3), (byCell[8].ItemId, byCell[8].Id));
        // An unknown item turns into an empty slot in behaviour but keeps its id in the save.
        Assert.Equal(("EmptySlot", "ghost"), (byCell[2].ClassName, byCell[2].ItemId));
        Assert.Equal(("EmptySlot", "empty"), (byCell[3].ClassName, byCell[3].ItemId));
        Assert.All(state, kv => Assert.Equal(kv.Key, kv.Value.Id));
        // Views and state must share the very same objects, otherwise changes made through a view
        // would not reach the save.
        for (int cell = 0; cell < 9; cell++) Assert.Same(byCell[cell], _board.View(cell).Item);
        // One line each: the second claim on cell 5, the cell off the board, the unknown id and the missing record.
        Assert.Equal(4, _board.LogSink.MessagesAt(LogLevel.Error).Count());
    }

    [Fact]
    public void A_displaced_record_on_a_full_board_takes_an_empty_slot_and_is_dropped_only_when_none_is_left()
    {
        var state = new GameBoardState();
        // Cells 0 to 8 are all claimed and just cell 6 is empty. Keys 9 and 10 then claim the
        // occupied cells 2 and 3, so two items compete for one slot.
        for (int k = 0; k < 9; k++) state[k] = new ItemBehaviour { CellIndex = k, ItemId = k == 6 ? "empty" : "bear" };
        state[9] = new ItemBehaviour { CellIndex = 2, ItemId = "egg" };
        state[10] = new ItemBehaviour { CellIndex = 3, ItemId = "coin_1" };

        Build(state);

        Assert.Equal(9, state.Count);
        Assert.Equal("egg", state.Values.Single(v => v.CellIndex == 6).ItemId);
        // The egg takes over cell 6 under its own key 9, and the empty record it replaces is
        // removed. No slot is left for key 10, so that record is dropped and logged, taking the
        // count from 11 to 9.
        Assert.False(state.ContainsKey(6));
        Assert.False(state.ContainsKey(10));
        Assert.Contains(_board.LogSink.MessagesAt(LogLevel.Error), m => m.Contains("finds no free cell"));
    }
}
