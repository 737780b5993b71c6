/*
 * Tests how single cells of a three by three board react to taps, drags, timers and changes of
 * content. Input goes in as window points through Click and Drag, and the fixture collects the
 * signals that come out in Selects, Clicks and EndDrags. Two kinds of time are moved separately:
 * Clock decides when cooldowns pass, while Host frames carry animations and let timers notice the
 * clock. Selection and current drag live in the static GlobalProperties, so tests read them there
 * and not from the cell.
 */
using System.Numerics;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Views;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board;

public sealed class CellViewTests
{
    private readonly BoardFixture _board = new(columns: 3, rows: 3);

    public CellViewTests()
    {
        // The board is filled and run for one frame before a test asks for window points or sends
        // input.
        _board.FillEmpty();
        _board.Host.RunFrame(1f / 60f);
    }

    private void Click(int cell)
    {
        _board.Backend.Input.Click(_board.WindowPointOf(cell));
        _board.RunInput();
    }

    /// <summary>
    /// Takes the target as a window point and not as a cell, so that a test can also let go outside
    /// the board.
    /// </summary>
    private void Drag(int from, Vector2 toWindow)
    {
        _board.Backend.Input.Drag(_board.WindowPointOf(from), toWindow);
        _board.RunInput();
    }

    [Fact]
    public void A_first_tap_selects_a_second_acts_and_a_tap_on_an_empty_cell_clears_the_selection()
    {
        _board.Place(4, "bear");
        Click(4);
        Assert.Same(_board.View(4), Assert.Single(_board.Selects).ItemView);
        Assert.Empty(_board.Clicks);

        // The first tap came out as a signal. The test makes the selection itself, and with the
        // cell selected the next tap arrives as a click and not as another select.
        _board.View(4).Select();
        Click(4);
        Assert.Same(_board.View(4), Assert.Single(_board.Clicks).ItemView);

        Click(0);
        Assert.Null(GlobalProperties.SelectedItemView.Value);
        // Both counts are unchanged, so the tap on the empty cell cleared the selection without
        // sending either signal.
        Assert.Single(_board.Selects);
        Assert.Single(_board.Clicks);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void A_boxed_or_locked_item_does_not_move_when_dragged(bool isBox, bool isDisabled)
    {
        _board.Place(4, "bear", isBox, isDisabled);
        var handler = _board.View(4).DragHandler!;
        Drag(4, _board.WindowPointOf(0));
        // A lifted cell would have left its grid cell, so the same parent and a zero offset show
        // that the drag never began.
        Assert.Same(_board.Grid.GridCells[4], handler.Parent);
        Assert.Equal(Vector2.Zero, handler.Position);
        Assert.Null(GlobalProperties.CurrentDrag.Value);
        Assert.Empty(_board.EndDrags);
    }

    [Fact]
    public void A_drag_lifts_the_cell_above_the_board_and_reports_the_cell_it_was_released_on()
    {
        _board.Place(4, "bear");
        _board.Place(2, "bear_2");
        var handler = _board.View(4).DragHandler!;
        bool frameHiddenDuringDrag = false;
        // Looks at the frame at each change of CurrentDrag and remembers a hit, because the frame
        // is back at full size by the time Drag returns. The null check leaves out the change that
        // ends the drag.
        GlobalProperties.CurrentDrag.OnValueChanged += d => frameHiddenDuringDrag |= d != null && _board.View(4).SelectionIcon.Scale == Vector2.Zero;

        Drag(4, _board.WindowPointOf(2));

        var signal = Assert.Single(_board.EndDrags);
        Assert.Same(handler, signal.Drag);
        Assert.Same(_board.View(2).DragHandler, signal.Drop);
        Assert.True(frameHiddenDuringDrag);
        // The cell stays where it was dropped. Going home or merging is up to whoever handles the
        // signal.
        Assert.NotSame(_board.Grid.GridCells[4], handler.Parent);
        Assert.Equal(_board.View(2).CanvasCenter, handler.CanvasCenter, new Vector2Close(1f));
        // The dragged cell ends up selected although no tap came before.
        Assert.Same(_board.View(4), GlobalProperties.SelectedItemView.Value);
        Assert.Equal(Vector2.One, _board.View(4).SelectionIcon.Scale);
        Assert.Null(GlobalProperties.CurrentDrag.Value);
    }

    [Fact]
    public void Releasing_over_a_box_or_off_the_board_reports_no_drop_target()
    {
        _board.Place(4, "bear");
        _board.Place(0, "bear", isBox: true);
        Drag(4, _board.WindowPointOf(0));
        // Without the way home and the half second for it, the second drag would be refused
        // because the cell is still gliding.
        _board.View(4).ReturnToCell();
        _board.Host.Step(0.5f);
        Drag(4, new Vector2(10, 10));

        Assert.Equal(2, _board.EndDrags.Count);
        // Both drags still send their signal; the missing target shows as a null Drop.
        Assert.All(_board.EndDrags, s => Assert.Null(s.Drop));
    }

    [Fact]
    public void A_cell_still_gliding_home_refuses_a_new_drag_and_takes_hits_again_once_home()
    {
        _board.Place(4, "bear");
        Drag(4, _board.WindowPointOf(8));
        var view = _board.View(4);
        view.ReturnToCell();
        // The flag covers the glide as well as the drag, and that is what keeps the next drag out.
        Assert.True(view.IsOnDrag);
        Drag(4, _board.WindowPointOf(0));
        // Still the first drag's signal alone: the refused one left no trace.
        Assert.Single(_board.EndDrags);

        _board.Host.Step(0.5f);
        Assert.False(view.IsOnDrag);
        Assert.Equal(Vector2.Zero, view.DragHandler!.Position);
        Drag(4, _board.WindowPointOf(0));
        Assert.Equal(2, _board.EndDrags.Count);
    }

    /// <summary>
    /// The cases fit a speed of 3000 units a second with a floor of 0.2 seconds: 1500 / 3000 = 0.5,
    /// 600 / 3000 = 0.2 exactly at the floor, and a distance of 0 is raised to it.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.2f)]
    [InlineData(600f, 0.2f)]
    [InlineData(1500f, 0.5f)]
    public void A_dropped_cell_returns_in_at_least_a_fifth_of_a_second(float distance, float expected)
    {
        Assert.Equal(expected, ItemView.MoveDuration(Vector2.Zero, new Vector2(distance, 0)), 3);
    }

    [Fact]
    public void Deadlines_that_passed_while_closed_complete_on_the_first_frame()
    {
        var chest = _board.Place(0, "chest_1");
        // Deadlines are whole Unix seconds and are set before StartTimer.
        chest.CooldownEndAt = (int)_board.Clock.UtcNow.ToUnixTimeSeconds() + 30;
        _board.View(0).StartTimer();
        var source = _board.Place(1, "machine_4");
        source.TapsLeft = 0;
        source.CooldownEndAt = (int)_board.Clock.UtcNow.ToUnixTimeSeconds() + 30;
        _board.View(1).StartTimer();
        Assert.True(_board.View(0).TimerRing.ActiveSelf);

        // One second past both deadlines in a single jump, as after a long absence. The frames
        // that follow let the timers see it.
        _board.Clock.Advance(31);
        _board.Host.RunFrames(2);

        Assert.True(chest.IsOpened);
        // The deadline goes back to 0, the value for no cooldown running.
        Assert.Equal(0, chest.CooldownEndAt);
        // The source gets its taps back when the cooldown ends, from 0 to 2 here.
        Assert.Equal((0, 2), (source.CooldownEndAt, source.TapsLeft));
        Assert.True(GlobalProperties.IsSourceNeedToShowAd);
        Assert.False(_board.View(0).TimerRing.ActiveSelf);
    }

    [Fact]
    public void A_transformation_that_replaces_the_item_leaves_the_new_item_alone()
    {
        // StartTimer is not called in this test: placing an egg starts its countdown.
        var egg = _board.Place(3, "egg");
        CellBehaviour? replacement = null;
        GlobalProperties.OnCooldownComplete += node =>
        {
            // What the board rules do: the finished item is replaced by its result in place.
            replacement = _board.Place(3, "machine_1");
            // A marker. A finished cooldown sets the deadline to 0, so 123 survives only if the
            // timer does not touch the item that has taken the egg's place.
            replacement.CooldownEndAt = 123;
        };

        _board.Clock.Advance(61);
        _board.Host.RunFrames(2);

        Assert.NotNull(replacement);
        Assert.Same(replacement, _board.View(3).Item);
        Assert.Equal(123, replacement!.CooldownEndAt);
        Assert.NotSame(egg, replacement);
    }

    [Fact]
    public void One_countdown_per_cell_however_often_the_timer_starts()
    {
        int completions = 0;
        GlobalProperties.OnCooldownComplete += _ => completions++;
        // Placing the egg starts the countdown once, and the two calls below ask for it again.
        // Countdowns that piled up would complete more than once.
        _board.Place(5, "egg");
        _board.View(5).StartTimer();
        _board.View(5).StartTimer();
        _board.Clock.Advance(61);
        _board.Host.RunFrames(3);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_bubble_broken_early_ends_quietly_and_one_expired_at_build_transforms_at_once()
    {
        int transforms = 0;
        GlobalProperties.OnBubbleTransform += _ => transforms++;
        var bubble = _board.Place(2, "bear");
        _board.View(2).StartBubble(10);
        // Zero means the bubble has no deadline any more. Read as a time it would be long past and
        // would count as a transformation.
        bubble.BubbleEndAt = 0;
        _board.Host.Step(2f);
        Assert.Equal(0, transforms);

        var old = _board.Place(6, "bear");
        old.IsBubble = true;
        // Five seconds too late already when the cell is built. No frame runs before the check, so
        // InitBubble has to transform it within the call.
        old.BubbleEndAt = (int)_board.Clock.UtcNow.ToUnixTimeSeconds() - 5;
        _board.View(6).InitBubble();
        Assert.Equal(1, transforms);
        Assert.False(old.IsBubble);
    }

    [Fact]
    public void The_state_table_drives_the_overlays()
    {
        var source = _board.Place(0, "machine_1");
        var auto = _board.Place(1, "auto_1");
        var chest = _board.Place(2, "chest_1");
        Assert.True(_board.View(0).SourceIdleVfx.ActiveSelf);
        Assert.True(_board.View(1).BoxVfx.ActiveSelf);
        Assert.True(_board.View(2).LockImage.ActiveSelf);

        source.CooldownEndAt = (int)_board.Clock.UtcNow.ToUnixTimeSeconds() + 50;
        // The deadline was changed on the item directly, so the view is told to work out its
        // overlays again.
        _board.View(0).UpdateViewState();
        Assert.False(_board.View(0).SourceIdleVfx.ActiveSelf);
        Assert.True(_board.View(0).TimerRing.ActiveSelf);

        chest.IsOpened = true;
        _board.View(2).CanChestPlayAnimation = false;
        _board.View(2).UpdateViewState();
        Assert.True(_board.View(2).ChestVfx.ActiveSelf);
        Assert.False(_board.View(2).LockImage.ActiveSelf);
        Assert.Same(auto, _board.View(1).Item);
    }

    [Fact]
    public void The_speech_cloud_outlives_the_tap_that_opened_it_and_closes_on_the_next_press()
    {
        var view = _board.View(4);
        _board.Place(4, "chest_1");
        // The cloud is opened while the press is still held, as a tap handler would do, so the
        // release that follows belongs to the same tap and must not close it.
        _board.Backend.Input.Press(_board.WindowPointOf(4));
        _board.Host.RunFrame(1f / 60f);
        view.ShowBubble("Another chest is opening now.");
        _board.Backend.Input.Release();
        _board.Host.RunFrames(3);
        Assert.True(view.Cloud.ActiveSelf);

        // The closing press may land on another cell.
        _board.Backend.Input.Press(_board.WindowPointOf(0));
        _board.Host.RunFrames(2);
        Assert.False(view.Cloud.ActiveSelf);

        view.ShowBubble("again");
        // With no press at all the cloud closes by itself within 2.1 seconds.
        _board.Host.Step(2.1f);
        Assert.False(view.Cloud.ActiveSelf);
    }

    [Fact]
    public void Emptying_a_cell_keeps_its_key_and_cell()
    {
        var game = new Hearthmerge.Game.Data.State.GameState();
        var state = game.BoardState;
        var bear = _board.Place(7, "bear");
        // State and view hold the same object at the start, so the test can follow each of them
        // separately.
        state[7] = bear;
        var empty = new Hearthmerge.Game.Board.Model.BoardModel(game).Empty(bear);
        // Emptying the model does not touch the view, which shows the bear until ShowEmptied hands
        // it the new slot.
        Assert.Equal(("Item", 7), (_board.View(7).Item.ClassName, _board.View(7).Item.Id));
        _board.View(7).ShowEmptied(empty, playAnimation: false);
        Assert.Equal(("EmptySlot", 7, 7), (state[7].ClassName, state[7].Id, state[7].CellIndex));
        Assert.Same(state[7], _board.View(7).Item);
    }

    [Fact]
    public void A_new_selection_springs_its_frame_out_and_settles_and_a_deselect_mid_spring_keeps_it_hidden()
    {
        _board.Place(4, "bear");
        _board.Place(2, "bear");
        var frame = _board.View(4).SelectionIcon;
        _board.View(4).Select();
        float widest = 0f;
        // Half a second of frames, keeping the widest scale seen, since the overshoot is over
        // before the loop ends and the final scale alone would not show it.
        for (int i = 0; i < 30; i++)
        {
            _board.Host.RunFrame(1f / 60f);
            widest = MathF.Max(widest, frame.Scale.X);
        }
        Assert.True(widest > 1.05f, $"the frame never sprang out: {widest}");
        Assert.Equal(Vector2.One, frame.Scale);

        // Selecting the same cell again is no new selection: the frame stays put.
        _board.View(4).Select();
        _board.Host.RunFrame(1f / 60f);
        Assert.Equal(Vector2.One, frame.Scale);

        var other = _board.View(2).SelectionIcon;
        // Selecting another cell also takes the frame off the first, which is why both scales are
        // zero at the end.
        _board.View(2).Select();
        // Stops in the middle of the spring. The longer wait after the deselect would show an
        // animation that kept running and brought the frame back.
        _board.Host.Step(0.05f);
        _board.View(2).Deselect();
        _board.Host.Step(0.5f);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (other.Scale, frame.Scale));
    }

    [Fact]
    public void A_closed_board_area_stays_darkened_until_its_cell_gets_other_content()
    {
        var view = _board.View(4);
        // The NoContentId entry is what marks the cell as a closed area.
        new Placeholder().Initialize(4, view, new Hearthmerge.Game.Data.Content.Catalog { ItemId = Placeholder.NoContentId }, null, false, false);
        _board.Host.RunFrame(1f / 60f);
        Assert.True(view.LockedArea.ActiveInHierarchy);
        Assert.False(_board.View(0).LockedArea.ActiveSelf);

        // The task check clears every cell's tint; a closed area must survive it.
        view.SetBackgroundColor(Hearthmerge.Engine.Core.Color.Transparent);
        Assert.True(view.LockedArea.ActiveSelf);

        _board.Place(4, "bear");
        Assert.False(view.LockedArea.ActiveSelf);
        // The same end with an empty slot in place of an item: building one over a placeholder
        // must leave the area open too.
        new Placeholder().Initialize(4, view, null, null, false, false);
        Hearthmerge.Game.Board.Building.BoardBuilder.CreateEmptySlot(4, view);
        Assert.False(view.LockedArea.ActiveSelf);
    }

    /// <summary>
    /// Lets Assert.Equal accept points a small distance apart, for positions that have gone through
    /// window and canvas coordinates.
    /// </summary>
    private sealed class Vector2Close : IEqualityComparer<Vector2>
    {
        private readonly float _tolerance;
        public Vector2Close(float tolerance) => _tolerance = tolerance;
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) <= _tolerance;
        /// <summary>
        /// Points within the tolerance count as equal and so must share a hash. As nearness can be
        /// chained from point to point, a constant is the value that fits them all.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
