/*
 * Checks how locked board areas get their signs, when they can be unlocked, and what unlocking
 * puts into their cells. The constructor builds four milestones, a table of three rows and a board
 * with placeholders in the locked cells, then gives the view and the controller the same signals
 * and board. A test sets its village or saved statuses where it needs them and calls Start, which
 * initializes the controller and raises the scene-loaded event. From there it acts through the
 * view's widgets or calls UnlockMilestone directly.
 */
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Progression.Milestones;
using Hearthmerge.Tests.Game.Board;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Progression.Milestones;

public sealed class MilestoneTests
{
    private readonly BoardFixture _board = new();
    private readonly DataFixture _data = new();
    private readonly MilestoneData _content = new();
    private readonly InitTable _table = new();
    private readonly MilestoneView _view = new();
    private readonly MilestoneController _controller;

    public MilestoneTests()
    {
        _content.Milestones.Add(new Milestone { Id = 0, HasContent = true });
        // Milestones 1 and 2 share level 2 so that one village offers two areas at once; milestone
        // 3 has no content, so reaching its level must not be enough.
        _content.Milestones.Add(new Milestone { Id = 1, UnlockLevel = 2, HasContent = true });
        _content.Milestones.Add(new Milestone { Id = 2, UnlockLevel = 2, HasContent = true });
        _content.Milestones.Add(new Milestone { Id = 3, UnlockLevel = 3, HasContent = false });
        // Row 1 is the base area; row 2 belongs to milestone 1, row 3 to milestone 2.
        _table.Rows.Add(Row(1, (1, 0, "bear"), (2, 0, "bear"), (3, 0, "bear")));
        _table.Rows.Add(Row(2, (1, 1, "machine_1"), (2, 1, "bear_2"), (3, 1, "no_such_item")));
        _table.Rows.Add(Row(3, (1, 2, "bear"), (2, 2, "bear"), (3, 2, "bear")));
        _board.FillEmpty();
        // Cells count row by row, three to a row: row 2 column 1 is cell 3 and row 3 column 3 is
        // cell 8. Cells 0 to 2 are the base area and get no placeholder.
        for (int cell = 3; cell < 9; cell++) PlaceholderAt(cell);
        _board.Host.Root.AddChild(_view);
        _view.Init(_data.Signals, _board.ViewModel, new PopupViewModel());
        _controller = new MilestoneController(_data.Signals, _board.ViewModel, new PopupViewModel(), _data.State, _content, _table,
            _board.Catalog, _data.Analytics, _data.Log);
        _data.State.ThemeState.Village.SilentChange(1);
    }

    /// <summary>
    /// Column 2 is the disabled one in each row, which is why the item unlocked into cell 4 is
    /// expected to be disabled.
    /// </summary>
    private static Row Row(int id, params (int Column, int Milestone, string Item)[] columns) => new()
    {
        RowId = id,
        Columns = columns.Select(c => new Column { Number = c.Column, MilestoneId = c.Milestone, ItemId = c.Item, IsDisabled = c.Column == 2 }).ToList(),
    };

    /// <summary>
    /// The placeholder is bound to the cell's view and stored in BoardState under the same index;
    /// the unlock tests look it up there.
    /// </summary>
    private void PlaceholderAt(int cell)
    {
        var placeholder = new Placeholder();
        placeholder.Initialize(cell, _board.View(cell), null, null, false, false);
        _data.State.BoardState[cell] = placeholder;
    }

    /// <summary>
    /// Call it after the village and any saved statuses are set, because starting adds the statuses
    /// that are missing for the content's milestones.
    /// </summary>
    private void Start()
    {
        _controller.Initialize();
        GlobalProperties.RaiseSceneLoaded(SceneLoader.GameScene);
    }

    [Fact]
    public void A_new_game_locks_every_area_but_the_base_and_signs_show_their_village()
    {
        Start();
        Assert.Equal(new[] { (0, true), (1, false), (2, false), (3, false) },
            _data.State.MilestoneState.Milestones.Select(s => (s.Id, s.IsUnlocked)));
        var first = _view.Widget(1)!;
        Assert.True(first.ActiveSelf);
        Assert.Equal("2", first.FlagText);
        Assert.Equal("Reach Village 2 to unlock.", first.BubbleText);
        Assert.False(first.UnlockButton.ActiveSelf);
        Assert.Equal("More content coming soon!", _view.Widget(3)!.BubbleText);
    }

    [Fact]
    public void Reaching_the_village_offers_every_area_of_that_level_but_not_one_without_content()
    {
        Start();
        // Going from 1 to 3 also meets milestone 3's level, so only its missing content keeps the
        // button hidden there.
        _data.State.ThemeState.Village.Value = 3;
        Assert.True(_view.Widget(1)!.UnlockButton.ActiveSelf);
        Assert.True(_view.Widget(2)!.UnlockButton.ActiveSelf);
        Assert.False(_view.Widget(3)!.UnlockButton.ActiveSelf);
        Assert.True(_view.Widget(3)!.Flag.ActiveSelf);
    }

    [Fact]
    public void Unlocking_fills_exactly_that_areas_placeholders_once_and_tells_the_board()
    {
        _data.State.ThemeState.Village.SilentChange(2);
        Start();
        int boardChanges = 0;
        int stateChanges = 0;
        // The counters are attached after Start, so they count what the unlock raises and nothing
        // from the start itself.
        GlobalProperties.OnGameBoardChanged += () => boardChanges++;
        GlobalProperties.MilestoneStateChanged += _ => stateChanges++;

        _view.Widget(1)!.UnlockButton.Click();

        Assert.Equal("machine_1", _data.State.BoardState[3].ItemId);
        Assert.Equal("bear_2", _data.State.BoardState[4].ItemId);
        Assert.True(_data.State.BoardState[4].IsDisabled);
        Assert.Same(_data.State.BoardState[4], _board.View(4).Item);
        // An id the catalog lacks leaves its placeholder, with one error line.
        Assert.IsType<Placeholder>(_data.State.BoardState[5]);
        Assert.Single(_data.Errors);
        Assert.All(new[] { 6, 7, 8 }, c => Assert.IsType<Placeholder>(_data.State.BoardState[c]));
        Assert.False(_view.Widget(1)!.ActiveSelf);
        Assert.Equal((1, 1, 1), (boardChanges, stateChanges, _data.Analytics.Events.Count));

        // A second unlock of the same area is refused, and the unchanged counts show that it
        // raised no event and logged no analytics.
        Assert.False(_controller.UnlockMilestone(1));
        Assert.Equal((1, 1, 1), (boardChanges, stateChanges, _data.Analytics.Events.Count));
    }

    [Fact]
    public void A_milestone_the_content_gained_after_the_save_can_still_open()
    {
        // The save knows only milestones 0 and 1; Start must add 2 and 3 to reach four. Milestone
        // 2 can then open, since village 2 meets its level.
        _data.State.MilestoneState.Milestones.Add(new MilestoneStatus(0, true));
        _data.State.MilestoneState.Milestones.Add(new MilestoneStatus(1, true));
        _data.State.ThemeState.Village.SilentChange(2);
        Start();
        Assert.Equal(4, _data.State.MilestoneState.Milestones.Count);
        Assert.True(_view.Widget(2)!.UnlockButton.ActiveSelf);
        Assert.True(_controller.UnlockMilestone(2));
    }

    [Fact]
    public void An_area_cannot_open_before_its_village()
    {
        Start();
        // Village 1 is below the unlock level 2, so the call returns false and leaves both the
        // cell and the analytics as they were.
        Assert.False(_controller.UnlockMilestone(1));
        Assert.IsType<Placeholder>(_data.State.BoardState[3]);
        Assert.Empty(_data.Analytics.Events);
    }
}
