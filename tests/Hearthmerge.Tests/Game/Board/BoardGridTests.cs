using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Board.Building;
using Hearthmerge.Game.Board.Grid;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board;

[Collection(GlobalStateCollection.Name)]
public sealed class BoardGridTests : IDisposable
{
    private readonly BoardFixture _board = new(columns: 3, rows: 3);

    public void Dispose() => _board.Dispose();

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
        Assert.Equal(9, _board.Grid.itemViews.Count);
        Assert.Equal("Cell (4)", _board.Grid.gridCells[4].Name);
        Assert.Equal("DragHandler (4)", _board.Grid.gridCells[4].Children[0].Name);
        // 900 wide, two gaps of 10: 293.33 each.
        Assert.Equal(880f / 3f, _board.Grid.layout.CellSize.X, 3);
        Assert.Equal(4, _board.View(4).SlotIndex);
    }

    [Fact]
    public void Closest_empty_cell_is_the_nearest_free_one_with_ties_in_board_order_and_stays_reserved_briefly()
    {
        _board.FillEmpty();
        _board.Place(4, "bear");
        _board.Place(1, "bear");
        // From the centre, cells 3 and 5 are equally near; 3 comes first.
        Assert.True(_board.Grid.TryGetClosestEmptyCell(_board.View(4), out var first));
        Assert.Equal(3, first!.cellIndex);
        Assert.True(_board.Grid.TryGetClosestEmptyCell(_board.View(4), out var second));
        Assert.Equal(5, second!.cellIndex);

        _board.Host.Step(0.2f);
        Assert.False(first.isBusy);
        Assert.True(_board.Grid.TryGetClosestEmptyCell(_board.View(4), out var again));
        Assert.Same(first, again);
    }

    [Fact]
    public void Nearby_empty_cells_are_the_free_empty_neighbours_only()
    {
        _board.FillEmpty();
        _board.Place(0, "auto_1");
        _board.Place(1, "bear");
        _board.View(4).Item.isBusy = true;
        Assert.True(_board.Grid.TryGetNearbyEmptyCell(_board.View(0), out var cells));
        Assert.Equal(new[] { 3 }, cells.Select(c => c.cellIndex));
        Assert.True(cells[0].isBusy);
    }

    [Fact]
    public void Task_queries_skip_hidden_locked_and_bubble_items_and_claim_one_cell_per_occurrence()
    {
        _board.FillEmpty();
        _board.Place(0, "bear");
        _board.Place(1, "bear");
        _board.Place(2, "bear", isBox: true);
        _board.Place(3, "bear").isBubble = true;
        _board.Place(4, "egg");
        var required = new List<string> { "bear", "egg", "egg" };

        var claimed = _board.Grid.GetItemViewsOnBoardForTask(required);

        Assert.Equal(new[] { 0, 4 }, claimed.Select(v => v.SlotIndex));
        Assert.Equal(new[] { "egg" }, required);
        Assert.Equal(new[] { 0, 1 }, _board.Grid.GetItemViews(new[] { "bear" }).Select(v => v.SlotIndex));
    }

    private BoardBuilder Builder() => new(_board.Catalog, _board.Log);

    private void Build(GameBoardState state, InitTable? table = null, List<string>? seen = null) =>
        Builder().Build(state, _board.Grid.itemViews, _board.Grid.Converter, table ?? new InitTable(), id => seen?.Add(id));

    [Fact]
    public void A_new_board_follows_the_initial_table()
    {
        var table = new InitTable
        {
            rows =
            {
                new Row { row_id = 1, columns = { new Column { column = 1, item_id = "machine_1" }, new Column { column = 2, item_id = "missing" } } },
                new Row { row_id = 2, columns = { new Column { column = 1, item_id = "bear", is_box = true }, new Column { column = 2, item_id = "bear", is_disabled = true } } },
                new Row { row_id = 3, columns = { new Column { column = 3, item_id = "missing_too", milestoneId = 2 } } },
            },
        };
        var state = new GameBoardState();
        var seen = new List<string>();

        Build(state, table, seen);

        Assert.Equal(9, state.Count);
        Assert.Equal(new[] { "Source", "EmptySlot", "EmptySlot", "Item", "Item", "EmptySlot", "EmptySlot", "EmptySlot", "Placeholder" },
            Enumerable.Range(0, 9).Select(k => state[k].ClassName));
        Assert.True(state[3].isBox);
        Assert.True(state[4].isDisabled && !state[4].isBox);
        Assert.Equal(Placeholder.NoContentId, state[8].itemId);
        Assert.Contains("Item id [missing] doesn't exist.", _board.LogSink.MessagesAt(LogLevel.Error));
        Assert.All(Enumerable.Range(0, 9), k => Assert.Equal(k, state[k].cellIndex));
        Assert.Equal(new[] { "bear", "empty", "machine_1", "no_content" }, seen.Distinct().OrderBy(s => s));
    }

    [Fact]
    public void A_bad_save_still_builds_with_each_broken_record_mended_once_and_sound_records_untouched()
    {
        ItemBehaviour Rec(int cell, string id) => new() { cellIndex = cell, itemId = id };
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
        state[0].tapsLeft = 1;

        Build(state);

        var byCell = state.Values.ToDictionary(v => v.cellIndex);
        Assert.Equal(9, state.Count);
        Assert.Equal(Enumerable.Range(0, 9), byCell.Keys.OrderBy(k => k));
        Assert.Equal(("machine_1", 0, 1), (byCell[0].itemId, byCell[0].id, byCell[0].tapsLeft));
        Assert.Equal(("bear", 1), (byCell[5].itemId, byCell[5].id));
        Assert.Equal(("bear", 7), (byCell[1].itemId, byCell[1].id));
        Assert.Equal(("egg", 2), (byCell[7].itemId, byCell[7].id));
        Assert.Equal(("bear_2", 3), (byCell[8].itemId, byCell[8].id));
        Assert.Equal(("EmptySlot", "ghost"), (byCell[2].ClassName, byCell[2].itemId));
        Assert.Equal(("EmptySlot", "empty"), (byCell[3].ClassName, byCell[3].itemId));
        Assert.All(state, kv => Assert.Equal(kv.Key, kv.Value.id));
        for (int cell = 0; cell < 9; cell++) Assert.Same(byCell[cell], _board.View(cell).Item);
        // One line each: the second claim on cell 5, the cell off the board, the unknown id and the missing record.
        Assert.Equal(4, _board.LogSink.MessagesAt(LogLevel.Error).Count());
    }

    [Fact]
    public void A_displaced_record_on_a_full_board_takes_an_empty_slot_and_is_dropped_only_when_none_is_left()
    {
        var state = new GameBoardState();
        for (int k = 0; k < 9; k++) state[k] = new ItemBehaviour { cellIndex = k, itemId = k == 6 ? "empty" : "bear" };
        state[9] = new ItemBehaviour { cellIndex = 2, itemId = "egg" };
        state[10] = new ItemBehaviour { cellIndex = 3, itemId = "coin_1" };

        Build(state);

        Assert.Equal(9, state.Count);
        Assert.Equal("egg", state.Values.Single(v => v.cellIndex == 6).itemId);
        Assert.False(state.ContainsKey(6));
        Assert.False(state.ContainsKey(10));
        Assert.Contains(_board.LogSink.MessagesAt(LogLevel.Error), m => m.Contains("finds no free cell"));
    }
}
