/*
 * Tests how waiting rewards move from the player's list onto the board. The constructor wires a
 * real view and controller to the fixture, and most tests then add ids to the reward list, tap the
 * button and read the list, the board state and the held flights. A placement has two separate
 * ends: a time span that blocks further taps, and the landing, which comes only when the test
 * calls CompleteAll. The last test leaves the button aside and drives a reward area of its own
 * over a cell that fails.
 */
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Rewards;
using Hearthmerge.Game.Core.Commands;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board.Rewards;

public sealed class RewardAreaTests
{
    private readonly EntranceFixture _f = new();
    private readonly RewardAreaView _view;
    private readonly RewardAreaController _controller;

    public RewardAreaTests()
    {
        _view = new RewardAreaView(new NoSprites());
        _f.Board.Host.Root.AddChild(_view);
        _view.Init(_f.Signal, _f.Board.ViewModel, _f.Popups);
        // The controller shares the player, state and flights with the fixture, so what a tap
        // changes can be read back from there. Loading the game scene and running a frame come
        // after the view is initialised, and only then do the tests tap.
        _controller = new RewardAreaController(_f.Signal, _f.Board.ViewModel, _f.Popups, _f.Data.Player, _f.Board.Catalog,
            _f.State, _f.Board.Host, _f.Board.Log, _f.Flights);
        _controller.OnLoaded(SceneLoader.GameScene);
        _f.Board.Host.RunFrame(1f / 60f);
    }

    private System.Collections.ObjectModel.ObservableCollection<string> Rewards => _f.Data.Player.PlayerResources.Rewards;

    /// <summary>
    /// Clicks and runs a single frame of 1/60 s, far shorter than a placement, so two taps in a row
    /// fall within the same one.
    /// </summary>
    private void Tap()
    {
        _view.Button.Click();
        _f.Board.Host.RunFrame(1f / 60f);
    }

    private void Step(float seconds) => _f.Board.Host.Step(seconds);

    /// <summary>
    /// Adds the copies in the reward list to those on the saved board. A result of 1 means the
    /// reward is neither lost nor doubled.
    /// </summary>
    private int CountEverywhere(string itemId, SaveCopy save) =>
        save.PlayerResources.Rewards.Count(r => r == itemId) + save.GameBoardState.Values.Count(e => e.ItemId == itemId);

    [Fact]
    public void Rewards_go_newest_first_to_the_lowest_empty_cell_and_the_button_hides_when_none_wait()
    {
        // Cells 0 and 3 are taken: the first empty cell is 1, whatever the button is nearest to.
        _f.Place(0, "bear");
        _f.Place(3, "bear");
        foreach (var id in new[] { "egg", "coin_1", "statue_1" }) Rewards.Add(id);

        Assert.True(_view.ActiveSelf);
        Assert.Equal("3", _view.IndicatorText.Text);
        Assert.Equal("statue_1", _view.ShownItemId);

        var placed = new List<(string? Id, int Cell)>();
        for (int i = 0; i < 3; i++)
        {
            Tap();
            var flight = _f.Flights.Flights[^1];
            // The item is already in its target cell when the flight starts, so its id and cell
            // can be read before landing.
            placed.Add((flight.Target.Item.ItemId, flight.Target.Item.CellIndex));
            // Waits out the placement time so the next tap counts. The flights are never landed
            // here, yet their cells are treated as taken.
            Step(RewardArea.PlacementSeconds + 0.05f);
        }

        // With 0 and 3 occupied the free cells in order are 1, 2 and 4, and the list is emptied
        // from its end: statue_1, coin_1, egg.
        Assert.Equal(new (string?, int)[] { ("statue_1", 1), ("coin_1", 2), ("egg", 4) }, placed);
        Assert.Empty(Rewards);
        Assert.False(_view.ActiveSelf);
        // The filter removes other unlocked ids, so just the order in which the three rewards were
        // unlocked is compared.
        Assert.Equal(new[] { "statue_1", "coin_1", "egg" }, _f.Data.Player.UnlockedElementsList.Where(placed.Select(p => p.Id).Contains));
    }

    [Fact]
    public void A_reward_is_in_exactly_one_place_in_every_save_through_a_placement()
    {
        Rewards.Add("statue_1");
        var saves = new List<SaveCopy> { _f.SavedTexts() };

        Tap();
        saves.Add(_f.SavedTexts());                      // flying, still within the tap's 0.4 s
        Step(RewardArea.PlacementSeconds + 0.05f);
        saves.Add(_f.SavedTexts());                      // flight still held
        _f.Flights.CompleteAll();
        saves.Add(_f.SavedTexts());                      // landed

        // The first copy finds the reward in the list. The other three have an empty list, so
        // their single copy must be on the board, even in flight.
        Assert.All(saves, s => Assert.Equal(1, CountEverywhere("statue_1", s)));
        Assert.Contains("statue_1", saves[0].PlayerResources.Rewards);
        Assert.All(saves.Skip(1), s => Assert.Empty(s.PlayerResources.Rewards));
    }

    [Fact]
    public void Taps_during_a_placement_place_nothing_and_a_reward_granted_meanwhile_waits()
    {
        Rewards.Add("egg");
        Rewards.Add("coin_1");
        Tap();
        // Added while coin_1 is being placed, this reward becomes the newest, but the two taps
        // that follow must not take it.
        Rewards.Add("statue_1");
        Tap();
        Step(0.1f);
        Tap();

        Assert.Single(_f.Flights.Flights);
        Assert.Equal("coin_1", _f.Flights.Flights[0].Target.Item.ItemId);
        Assert.Equal(new[] { "egg", "statue_1" }, Rewards);
        Assert.Equal("2", _view.IndicatorText.Text);

        // Together with the 0.1 s above this passes the placement time. The first flight is still
        // held, so it is time and not landing that lets the next tap through.
        Step(RewardArea.PlacementSeconds);
        Assert.Equal("statue_1", _view.ShownItemId);
        Tap();
        Assert.Equal("statue_1", _f.Flights.Flights[^1].Target.Item.ItemId);
    }

    [Fact]
    public void A_full_board_keeps_every_reward_and_the_next_tap_is_taken_at_once()
    {
        _f.FillBoard("bear");
        Rewards.Add("egg");
        Tap();
        Assert.Equal(new[] { "egg" }, Rewards);
        Assert.Empty(_f.Flights.Flights);

        // The model makes the empty slot and the real cell then shows it without animation. No
        // time is stepped before the next tap, because a tap that found no room must not start the
        // placement wait.
        _f.Grid.CellInSlot(5)!.ShowEmptied(new Hearthmerge.Game.Board.Model.BoardModel(_f.State).Empty(_f.Board.View(5).Item), false);
        Tap();
        Assert.Empty(Rewards);
        Assert.Equal("egg", _f.State.BoardState[5].ItemId);
    }

    [Fact]
    public void A_landed_reward_works_on_the_board_and_the_board_hears_of_it_only_on_landing()
    {
        int changes = 0;
        var spawned = new List<Hearthmerge.Engine.Nodes.Node>();
        GlobalProperties.OnGameBoardChanged += () => changes++;
        GlobalProperties.OnItemSpawned += spawned.Add;
        Rewards.Add("box_1");

        Tap();
        var box = (CellBehaviour)_f.State.BoardState[0];
        // The box is in the state from the tap on but stays busy until it lands, and no board
        // change is reported before that.
        Assert.True(box.IsBusy);
        Assert.Equal(0, changes);

        _f.Flights.CompleteAll();
        Assert.False(box.IsBusy);
        Assert.Equal(1, changes);
        Assert.Same(_f.Board.View(0), Assert.Single(spawned));
        // Producing a bear shows that the landed box is a working item on the board and not just a
        // picture.
        Assert.True(box.ProduceItem(_f.Board.View(0), out var product));
        Assert.Equal("bear", product);
    }

    [Fact]
    public void An_item_payout_of_two_raises_the_count_by_two()
    {
        var command = new PayoutCommand(_f.Data.Player, _f.Board.Catalog, _f.Board.Log);
        command.Execute(new PayoutCommandSignal(new Payout(PayoutType.Item, 2, itemId: "egg"), "test"));
        Assert.Equal("2", _view.IndicatorText.Text);
        Assert.Equal("egg", _view.ShownItemId);
    }

    [Fact]
    public void Ids_the_catalog_lost_are_dropped_with_an_error_instead_of_blocking_the_rewards_under_them()
    {
        Rewards.Add("egg");
        // Added last, the unknown id is tried first. A single tap must drop it, log an error and
        // still place the egg in cell 0.
        Rewards.Add("gone_item");
        Tap();

        Assert.Equal("egg", _f.State.BoardState[0].ItemId);
        Assert.Empty(Rewards);
        Assert.Contains(_f.Board.LogSink.MessagesAt(Hearthmerge.Engine.Logging.LogLevel.Error), m => m.Contains("gone_item"));
    }

    [Fact]
    public void A_placement_whose_cell_fails_leaves_the_reward_in_the_list_and_the_board_as_it_was()
    {
        Rewards.Add("statue_1");
        // Cell 0 is the first empty cell, so the placement is sure to meet the failure, and Show
        // has already changed the real view when it throws.
        var broken = new FailingCell(_f.Grid.Cells[0], nameof(FailingCell.Show));
        var area = new RewardArea(_f.Data.Player, _f.Board.Catalog,
            _f.Entrance(new PatchedGrid(_f.Grid, new() { [0] = broken })), _f.Board.Log);

        Assert.False(area.TryPlaceNewest(default, out _));

        Assert.Equal(new[] { "statue_1" }, Rewards);
        Assert.True(_f.State.BoardState[0].IsClassName(EmptySlot.ClassNameOf));
        // State and view must share one empty slot again, so undoing the placement has to restore
        // both.
        Assert.Same(_f.State.BoardState[0], _f.Board.View(0).Item);
        // If the area still counted as placing after a failure, the reward would stay blocked.
        Assert.False(area.IsPlacing);
        Assert.Equal(1, CountEverywhere("statue_1", _f.SavedTexts()));
    }
}
