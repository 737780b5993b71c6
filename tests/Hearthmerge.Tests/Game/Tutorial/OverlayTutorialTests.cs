/*
 * Checks how a tutorial overlay takes its turn in the popup queue, when it counts as shown, and
 * which dig point the raid lesson picks. Each test gets a fresh fixture and bubble overlay, and
 * the queued popups write to a shared log when they start and close, which shows the order the
 * queue ran them in. ShowBlock asks for a turn, Reveal is also needed before the overlay is shown,
 * and Hide gives the turn up whether or not it has come.
 */
using System.Collections;
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Tutorial;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Tutorial;

public sealed class OverlayTutorialTests : IDisposable
{
    private readonly SchedulerFixture _f = new();
    private readonly BubbleTutorialOverlay _overlay;
    private readonly List<string> _log = new();

    public OverlayTutorialTests()
    {
        _overlay = _f.Host.Root.Add(new BubbleTutorialOverlay(_f.Processor, null));
        _overlay.Init(_f.Signals, new ViewModel(), new PopupViewModel());
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Logs its name when the queue first runs it, then keeps its turn for as long as open returns
    /// true.
    /// </summary>
    private IEnumerator Popup(string name, Func<bool> open)
    {
        _log.Add(name);
        yield return Wait.While(open);
        _log.Add(name + " closed");
    }

    [Fact]
    public void The_lesson_shows_after_every_popup_queued_before_it_and_holds_the_queue_until_it_is_hidden()
    {
        var open = new bool[9];
        // Queued from 8 down to 0, the reverse of the expected run, so arrival order alone could
        // not pass the test.
        for (int order = 8; order >= 0; order--)
        {
            // Each popup needs its own copy: the loop variable is shared by the lambdas and ends
            // at -1, which would index outside the array.
            int o = order;
            open[o] = true;
            _f.Processor.AddPopUpToQueue(o, Popup("popup " + o, () => open[o]));
        }
        _overlay.ShowBlock();
        _overlay.Reveal();
        for (int order = 0; order < 9; order++)
        {
            _f.Host.RunFrames(3);
            // The popup with this number is still open here, so the overlay behind it cannot have
            // its turn, even though Reveal was already called.
            Assert.False(_overlay.IsOnTurn);
            open[order] = false;
        }
        _f.Host.RunFrames(3);
        Assert.True(_overlay.IsShown);

        // Anything queued while it is on screen waits, whatever its order.
        _f.Processor.AddPopUpToQueue(0, Popup("late", () => false));
        _f.Host.Step(5f);
        Assert.DoesNotContain("late", _log);
        Assert.True(_overlay.IsShown);

        _overlay.Hide();
        _f.Host.RunFrames(3);
        // This popup's condition is false at once, so it logs "late" and "late closed" together;
        // the second entry from the end is its start.
        Assert.Equal("late", _log[^2]);
        Assert.Equal(Enumerable.Range(0, 9).Select(o => "popup " + o), _log.Where(l => l.StartsWith("popup", StringComparison.Ordinal) && !l.EndsWith("closed", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_lesson_hidden_before_its_turn_gives_the_turn_up_instead_of_blocking_later()
    {
        bool holding = true;
        _f.Processor.AddPopUpToQueue(0, Popup("start-up popup", () => holding));
        _f.Host.RunFrames(2);
        _overlay.ShowBlock();
        _f.Host.Step(1f);
        // The bubbles went before the start-up popup was closed.
        _overlay.Hide();
        // Queued at the overlay's own order and after it, so it can close only if the hidden
        // overlay has let go of the queue.
        _f.Processor.AddPopUpToQueue(TutorialOverlay.QueueOrder, Popup("after", () => false));

        holding = false;
        _f.Host.RunFrames(5);

        Assert.False(_overlay.IsOnTurn);
        Assert.False(_overlay.ActiveSelf);
        Assert.Contains("after closed", _log);
    }

    [Fact]
    public void The_lesson_frames_what_it_is_told_and_lets_every_touch_through()
    {
        _overlay.ShowBlock();
        _f.Host.RunFrames(3);
        Assert.True(_overlay.IsOnTurn);
        Assert.False(_overlay.IsShown);
        _overlay.Reveal();
        _overlay.Point(new RectF(100, 200, 210, 210), new Vector2(205, 305));
        _f.Host.RunFrames(2);
        Assert.True(_overlay.IsShown);
        Assert.False(_overlay.BlocksRaycasts);
        // The framed square spans 100 to 310 across and 200 to 410 down, so this point is on the
        // shade, and a null hit means the shade takes no touch.
        Assert.Null(_f.Host.Root.Tree!.Raycast(new Vector2(500, 900)));
    }

    /// <summary>
    /// A tie goes to the lower index: in 0, 2, 9, 1, 9 the value 9 is at 2 and 4, and 2 is
    /// expected. All zeros still give 0, and only an empty list gives -1.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 5, 3, 2, 0 }, 1)]
    [InlineData(new[] { 4, 4, 2, 0, 0 }, 0)]
    [InlineData(new[] { 0, 2, 9, 1, 9 }, 2)]
    [InlineData(new[] { 0, 0, 0, 0, 0 }, 0)]
    [InlineData(new int[0], -1)]
    public void The_raid_lesson_points_at_the_first_of_the_richest_dig_points(int[] gold, int expected) =>
        Assert.Equal(expected, RaidTutorialOverlay.RichestPoint(gold));
}
