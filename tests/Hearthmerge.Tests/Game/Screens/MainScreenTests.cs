/*
 * Checks how the main screen lays itself out while scrolling between village and board, how its
 * header slides away, and when a full progress bar starts the completion. The layout test calls
 * ScrollLayout.Compute directly and compares it with the formulas written out by hand. The others
 * get a live MainScreenView from Mounted, act on it, then advance the headless host's clock so
 * that slides and delayed steps can play out before the assertions. GlobalProperties.IsOnGameBoard
 * is static, so it is shared state outside any single screen.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Data;
using System.Numerics;

namespace Hearthmerge.Tests.Game.Screens;

public sealed class MainScreenTests
{
    /// <summary>
    /// The expected values below repeat these numbers: 980, 100, 930 and 150 are resting X
    /// positions at x = 0, 290 is the bar's resting Y, 1780 the storage's final Y and 1620 the
    /// board panel's full offset.
    /// </summary>
    private static readonly ScrollLayoutStart Start = new(980, 100, 930, 150, 150, 1770, 1770, 290,
        new Vector2(540, 1780), new Vector2(1080, 1920), 1620);

    public static TheoryData<float, bool> Positions => new()
    {
        { 0f, false }, { 0.3f, false }, { 0.5f, false }, { 0.51f, false }, { 1f, false }, { -0.2f, false }, { 1.3f, false },
        { 0.3f, true }, { 1f, true },
    };

    [Theory]
    [MemberData(nameof(Positions))]
    public void Scroll_layout_moves_side_items_freely_and_blends_the_rest_within_bounds(float x, bool dontShowBoard)
    {
        var r = ScrollLayout.Compute(x, Start, dontShowBoard);
        // Blended items use the clamped t while side items use raw x. At x = 1.3 the right badges
        // go on to 2280, but Home stops at 140.
        float t = Math.Clamp(x, 0f, 1f);
        Assert.Equal(980 + 1000 * x, r.RightBadgesX, 3);
        Assert.Equal(100 - 1000 * x, r.LeftBadgesX, 3);
        Assert.Equal(930 + 1000 * x, r.ToBoardX, 3);
        Assert.Equal(150 - 1000 * x, r.ToMapX, 3);
        Assert.Equal(-1000 + (140 + 1000) * t, r.Home.X, 3);
        // Store runs from 2080 down to 970, so x = 0.3 gives 2080 - 333 = 1747.
        Assert.Equal(2080 + (970 - 2080) * t, r.Store.X, 3);
        Assert.Equal(290 - 600 * x, r.ProgressBarY, 3);
        Assert.Equal(1 - x, r.BubbleScale, 3);
        Assert.Equal(x, r.DarknessAlpha, 3);
        if (dontShowBoard)
        {
            Assert.Null(r.BoardPanelX);
            Assert.Null(r.Storage);
        }
        else
        {
            // The board panel follows raw x, so an overshoot of 1.3 puts it at -486, while storage
            // stays within 2520 to 1780.
            Assert.Equal((1 - x) * 1620, r.BoardPanelX!.Value, 3);
            Assert.Equal(2520 + (1780 - 2520) * t, r.Storage!.Value.Y, 3);
        }
    }

    [Fact]
    public void On_board_flag_flips_once_per_crossing_and_at_once_on_a_jump()
    {
        var screen = Mounted(out var host);
        var changes = new List<bool>();
        GlobalProperties.IsOnGameBoard.AddListener(changes.Add);

        // The positions rise through the middle and come back, with 0.5 repeated, so a flag raised
        // on each update would add extra entries to the list.
        foreach (var x in new[] { 0.2f, 0.5f, 0.5f, 0.6f, 0.9f, 1f, 0.4f, 0.1f })
            screen.UpdateButtonPositions(x);
        Assert.Equal(new[] { true, false }, changes);

        // One programmatic jump is one notification: the flag must follow it, not wait for the next one.
        screen.UpdateButtonPositions(1f);
        Assert.True(GlobalProperties.IsOnGameBoard.Value);
        host.RunFrame(0f);
    }

    [Fact]
    public void Hiding_twice_slides_no_further_than_once()
    {
        var screen = Mounted(out var host);
        float before = screen.ProgressBarSlot.Position.Y;
        screen.HideUI();
        host.Step(0.2f);
        // The second hide comes 0.2 s after the first, so its target must come from the resting
        // position and not from wherever the bar is now.
        screen.HideUI();
        host.Step(1f);
        Assert.Equal(before - MainScreenView.SlideDistance, screen.ProgressBarSlot.Position.Y, 3);
        screen.ShowProgressBar();
        host.Step(1f);
        Assert.Equal(before, screen.ProgressBarSlot.Position.Y, 3);
    }

    [Theory]
    [InlineData(0, 10, false)]
    [InlineData(9, 10, false)]
    [InlineData(0, 0, false)]
    [InlineData(10, 10, true)]
    public void A_full_bar_starts_the_completion_only_when_it_is_really_full(int value, int max, bool starts)
    {
        var screen = Mounted(out var host, withCelebration: true);
        // A max of 0 must not count as full, although value equals max there.
        Assert.Equal(starts, screen.OnProgressValueChange(value, max));
        host.Step(2.1f);
        Assert.Equal(!starts, screen.Scroll.ScrollEnabled);
    }

    [Fact]
    public void The_completion_steps_die_with_the_screen()
    {
        var screen = Mounted(out var host, withCelebration: true);
        Assert.True(screen.OnProgressValueChange(5, 5));
        screen.Destroy();
        // The theory above finds scrolling disabled by 2.1 s, so 2.5 s is long enough to expose a
        // step that outlived the screen.
        host.Step(2.5f);
        Assert.True(screen.Scroll.ScrollEnabled);
    }

    [Fact]
    public void A_full_bar_with_no_celebration_to_show_leaves_the_player_free_to_go_on()
    {
        var screen = Mounted(out var host);
        float header = screen.Resources.Position.Y;

        // The bar is full, but no celebration popup is registered, so the call returns false and
        // nothing gets locked or moved.
        Assert.False(screen.OnProgressValueChange(12, 12));
        host.Step(2.5f);

        Assert.True(screen.Scroll.ScrollEnabled);
        Assert.True(screen.ToBoardButton.Interactable);
        Assert.False(screen.IsCompleting);
        Assert.Equal(header, screen.Resources.Position.Y, 3);
        screen.ToGameBoard();
        host.Step(1f);
        Assert.Equal(1f, screen.ScrollX, 2);
    }

    /// <summary>
    /// Registering this popup under the name the main screen looks for is what lets a completion
    /// start.
    /// </summary>
    private sealed class VillageCompletedView : PopupViewBase
    {
        public VillageCompletedView() : base(MainScreenView.VillageCompletedPopup) { }
    }

    /// <summary>
    /// Declares the signals before Init receives the bus, and registers the popup before Init too.
    /// Two frames then run, so tests start from a screen that has already updated. The host is
    /// handed out because tests drive time through it.
    /// </summary>
    private static MainScreenView Mounted(out EngineHost host, bool withCelebration = false)
    {
        host = new EngineHost(new HeadlessBackend());
        var data = new DataFixture();
        var bus = new SignalBus();
        bus.Declare<CollectAnimationSignal>();
        bus.Declare<SpawnItemAnimationSignal>();
        bus.Declare<TaskConsumeItemAnimationSignal>();
        bus.Declare<FloatTextAnimationSignal>();
        bus.Declare<FloatTextImageAnimationSignal>();
        bus.Declare<CollectResourcesSignal>();
        bus.Declare<UpgradeButtonSignal>();
        bus.Declare<EnableShowInfoButtonSignal>();
        bus.Declare<ItemUpgradeFinishedSignal>();
        bus.Declare<CollectRewardSignal>();
        var popups = new PopupViewModel();
        if (withCelebration) popups.Register(new VillageCompletedView());
        var screen = host.Root.Add(new MainScreenView(data.Player, data.Prefs));
        screen.Init(bus, new ViewModel(), popups);
        host.RunFrames(2);
        return screen;
    }
}
