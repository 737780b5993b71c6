/*
 * Drives the board controller with simulated pointer input over real views and checks the result
 * in both views and state. The constructor fills the board with empty slots, copies those same
 * objects into the state, and only then builds and starts the controller. Tests place items, queue
 * a drag or clicks at window points, call RunInput to deliver them, and step the host to let
 * movement finish. Dispose stops the controller after each test.
 */
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Board.Effects;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board.Rules;

/// <summary>The controller over the real board views, driven by the pointer as a player would.</summary>
public sealed class BoardControllerTests : IDisposable
{
    private readonly BoardFixture _board = new(columns: 3, rows: 3);
    private readonly GameState _state = new();
    private readonly GameBoardGridControllers _controller;
    private readonly BoardEffectsPlayer _effects;

    public BoardControllerTests()
    {
        _board.Signal.Declare<UnboxItemsSignal>();
        _board.Signal.Declare<DuplicateItemSignal>();
        _board.Signal.Declare<UndoSellItemSignal>();
        _board.Signal.Declare<PayoutCommandSignal>();
        _board.FillEmpty();
        // The state is keyed by item id and takes the very objects the views show, which the check
        // at the end of the class relies on.
        foreach (var view in _board.Grid.ItemViews) _state.BoardState[view.Item.Id] = view.Item;
        // Preferences live in a memory store, so a test leaves nothing behind on disk.
        var prefs = new PrefsHelper(new MemoryKeyValueStore(), _board.Clock);
        var player = new PlayerData(_board.Signal, prefs, new NullAnalytics(), new Hearthmerge.Tests.Game.Data.FixedVillage(1),
            new SaveRequests(), _board.Log);
        var layer = _board.Host.Root.Add(new Node("Effects"));
        layer.Stretch();
        _effects = new BoardEffectsPlayer(layer, _board.Host.Tweens);
        _controller = new GameBoardGridControllers(_board.Signal, _board.ViewModel, new PopupViewModel(), _board.Host, _state,
            _board.Catalog, new ExtraData(), player, prefs, _board.Log, new LoggedBoardScreens(_board.Log), _effects);
        _controller.Start(new ViewBoardGrid(_board.Grid, new Hearthmerge.Game.Board.Model.BoardModel(_state)));
    }

    public void Dispose()
    {
        // One test has already stopped the controller itself, so Stop must accept a second call.
        _controller.Stop();
    }

    [Fact]
    public void Dragging_an_item_onto_its_twin_merges_them_in_the_target_cell()
    {
        Place(0, "bear");
        Place(4, "bear");
        _board.Backend.Input.Drag(_board.WindowPointOf(0), _board.WindowPointOf(4));
        _board.RunInput();
        // Gives the merge half a second to play out before the cells are read.
        _board.Host.Step(0.5f);

        Assert.Equal("bear_2", _board.View(4).Item.ItemId);
        Assert.IsType<EmptySlot>(_board.View(0).Item);
        Assert.Same(_board.View(4).Item, _state.BoardState[4]);
        AssertModelMatchesViews();
    }

    [Fact]
    public void Dragging_onto_an_empty_cell_moves_the_view_and_a_later_product_finds_a_true_empty_cell()
    {
        Place(0, "machine_1");
        Place(8, "statue_1");
        // View 8 is dropped on cell 1, right beside the machine in cell 0. From then on the view's
        // own number and the cell it shows differ.
        _board.Backend.Input.Drag(_board.WindowPointOf(8), _board.WindowPointOf(1));
        _board.RunInput();
        // Still gliding: both cell indexes already name the cells that show them.
        Assert.True(_board.View(8).IsOnDrag);
        AssertModelMatchesViews();
        // The clicks come while the statue is still gliding. The product must not land in cell 1,
        // which is already taken although the statue has not arrived there.
        _board.Backend.Input.Click(_board.WindowPointOf(0)).Click(_board.WindowPointOf(0));
        _board.RunInput();
        _board.Host.Step(1f);

        // View looks a view up by its own number and ViewAtCell by position, so this proves that
        // the view itself moved.
        Assert.Same(_board.View(8), _board.Grid.ViewAtCell(1));
        Assert.Equal("statue_1", _board.Grid.ViewAtCell(1)!.Item.ItemId);
        Assert.Equal(1, _state.BoardState.Values.Count(v => v.ItemId == "bear"));
        AssertModelMatchesViews();
        Assert.Equal(0, _effects.Running);
    }

    [Fact]
    public void Once_stopped_the_controller_no_longer_hears_the_board()
    {
        // The setup and drag are those of the merge test, so an unmerged bear in cell 4 can be put
        // down to the stop.
        Place(0, "bear");
        Place(4, "bear");
        _controller.Stop();
        _board.Backend.Input.Drag(_board.WindowPointOf(0), _board.WindowPointOf(4));
        _board.RunInput();
        Assert.Equal("bear", _board.View(4).Item.ItemId);
        Assert.Null(_controller.Rules);
    }

    /// <summary>
    /// Stores the object the view received, so both sides keep sharing one item.
    /// </summary>
    private void Place(int cell, string itemId) => _state.BoardState[cell] = _board.Place(cell, itemId);

    /// <summary>
    /// Checks two rules for each view: the state holds the same object under the item's id, and the
    /// item's cell index names the slot where the view stands. After the drag from 8 to 1, for
    /// example, view 8 must have 1 in both places.
    /// </summary>
    private void AssertModelMatchesViews()
    {
        foreach (var view in _board.Grid.ItemViews)
        {
            Assert.Same(_state.BoardState[view.Item.Id], view.Item);
            Assert.Equal(view.SlotIndex, view.Item.CellIndex);
        }
    }
}
