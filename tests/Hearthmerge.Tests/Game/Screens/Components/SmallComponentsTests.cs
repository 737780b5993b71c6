/*
 * Checks small screen components on a headless engine host with scripted input and a stepped
 * clock. Mount adds each component switched off, so that a test's own SetActive(true) is the
 * moment its enable behaviour starts. The test then steps time or sends presses and reads the
 * visible state, scale or position. Several tests hide and show the node again, because timers and
 * animations must start afresh and leave nothing half done.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Screens.Components;
using Hearthmerge.Game.Screens.Menu;

namespace Hearthmerge.Tests.Game.Screens.Components;

/// <summary>The small components whose behaviour is a rule: when they hide, what they fit, where their motion rests.</summary>
public sealed class SmallComponentsTests
{
    private readonly HeadlessBackend _backend = new();
    private readonly EngineHost _host;

    /// <summary>
    /// xUnit builds the class anew for each test case, so a changed window size or time scale does
    /// not reach the next one.
    /// </summary>
    public SmallComponentsTests() => _host = new EngineHost(_backend);

    private ScriptedInput Input => _backend.Input;

    /// <summary>
    /// The node is switched off before it joins the tree, so nothing starts early. The fixed size
    /// gives it an area that presses can hit.
    /// </summary>
    private T Mount<T>(T node) where T : Node
    {
        node.SetActive(false);
        node.Size = new Vector2(400, 400);
        _host.Root.AddChild(node);
        return node;
    }

    /// <summary>
    /// The scripted press and release take effect only as frames run, hence the two frames after
    /// them.
    /// </summary>
    private void PressAnywhere()
    {
        Input.Press(new Vector2(10, 10)).Release();
        _host.RunFrames(2);
    }

    [Fact]
    public void A_tap_hint_ignores_the_press_that_opened_it_then_the_next_press_hides_it()
    {
        var hint = Mount(new DisableOnClick());
        hint.SetActive(true);
        PressAnywhere();
        Assert.True(hint.ActiveSelf);

        // The hint starts to listen only after a short delay; IsEnabled tells when. Without the
        // delay, the tap that opened it would close it too.
        _host.Step(0.1f);
        Assert.True(hint.IsEnabled);
        PressAnywhere();
        Assert.False(hint.ActiveSelf);
        Assert.False(hint.IsEnabled);
    }

    [Theory]
    [InlineData(1f)]
    [InlineData(0f)]
    public void A_tap_hint_left_alone_hides_after_its_wait_in_real_time_even_when_the_game_is_paused(float timeScale)
    {
        var hint = Mount(new DisableOnClick(waitTime: 3f));
        _host.Clock.TimeScale = timeScale;
        hint.SetActive(true);
        // 2.9 seconds is just short of the wait of 3, and 0.2 more takes it past. With a time
        // scale of 0 game time stands still, so only a real-time count can end the wait.
        _host.Step(2.9f);
        Assert.True(hint.ActiveSelf);
        _host.Step(0.2f);
        Assert.False(hint.ActiveSelf);

        // Shown again, it counts its wait afresh.
        hint.SetActive(true);
        // If the time of the first showing were kept, the hint would be gone by now.
        _host.Step(2.9f);
        Assert.True(hint.ActiveSelf);
    }

    /// <summary>
    /// The shape is width divided by height: 690 / 1000 = 0.69 is still tall, 700 / 1000 = 0.7 is
    /// wide. The wide shape takes the tablet picture and the wide logo.
    /// </summary>
    [Theory]
    [InlineData(540, 960, false)]
    [InlineData(1200, 700, true)]
    [InlineData(690, 1000, false)]
    [InlineData(700, 1000, true)]
    public void The_background_fits_the_window_shape_and_exactly_point_69_counts_as_tall(int width, int height, bool wide)
    {
        // The window gets its shape before the node is switched on, since that is when the fit is
        // chosen.
        _backend.Window.Size = new Vector2(width, height);
        var tablet = Sprite.Solid("tablet", Color.White, new Vector2(8, 8));
        var phone = Sprite.Solid("phone", Color.White, new Vector2(8, 8));
        var background = new Image("Background");
        var wideLogo = new Node("WideLogo");
        var tallLogo = new Node("TallLogo");
        var fit = Mount(new AdjustBackground(tablet, phone, background, wideLogo, tallLogo));
        fit.AddChild(background);
        fit.AddChild(wideLogo);
        fit.AddChild(tallLogo);

        fit.SetActive(true);

        Assert.Equal(wide, fit.IsWide);
        Assert.Same(wide ? tablet : phone, background.Sprite);
        Assert.Equal(wide, wideLogo.ActiveSelf);
        Assert.Equal(!wide, tallLogo.ActiveSelf);
    }

    [Fact]
    public void A_one_shot_entrance_ends_at_full_size_each_time_it_is_shown()
    {
        var node = Mount(new OneShotAnimationOnEnable());
        for (int i = 0; i < 2; i++)
        {
            node.SetActive(true);
            Assert.Equal(0.5f, node.Scale.X);
            _host.Step(OneShotAnimationOnEnable.Seconds * 0.6f);
            // At 60% of the time a steady growth from 0.5 to 1 would stand at 0.8. Being above 0.9
            // shows that the entrance is fast first and slows down.
            Assert.True(node.Scale.X > 0.9f);
            _host.Step(0.2f);
            // The extra 0.2 seconds runs past the end, where the scale must be exactly one and not
            // merely close.
            Assert.Equal(Vector2.One, node.Scale);
            node.SetActive(false);
        }
    }

    [Fact]
    public void A_bounce_restarts_from_nothing_settles_into_a_small_pulse_and_rests_at_nothing_when_hidden()
    {
        var node = Mount(new BounceAnimationOnEnable());
        node.SetActive(true);
        Assert.Equal(0f, node.Scale.X);
        _host.Step(0.22f);
        Assert.Equal(1f, node.Scale.X, 2);
        // These start beyond the expected range, so the first frame replaces both.
        float highest = 0f, lowest = 2f;
        for (int i = 0; i < 240; i++)
        {
            _host.RunFrames(1);
            highest = MathF.Max(highest, node.Scale.X);
            lowest = MathF.Min(lowest, node.Scale.X);
        }
        // After settling, the scale swings between 1 and about 1.04. Sampling each frame catches
        // both ends, and the lower bound on the highest value proves that the pulse really runs.
        Assert.InRange(highest, 1.03f, 1.0401f);
        Assert.InRange(lowest, 0.999f, 1.001f);

        node.SetActive(false);
        Assert.Equal(0f, node.Scale.X);
        // A pulse still running after the hide would move the scale away from 0 during this
        // second.
        _host.Step(1f);
        Assert.Equal(0f, node.Scale.X);
        node.SetActive(true);
        Assert.Equal(0f, node.Scale.X);
    }

    [Fact]
    public void A_breathing_node_keeps_breathing_across_a_hide_and_a_show()
    {
        var node = Mount(new BreatheAnimationOnEnable(0.85f, 1f));
        node.SetActive(true);
        _host.Step(0.45f);
        Assert.Equal(0.85f, node.Scale.X, 2);
        node.SetActive(false);
        node.SetActive(true);
        // Showing the node again starts from the upper scale at once, not from the 0.85 it had
        // reached; the drop below 1 afterwards proves that the loop runs again.
        Assert.Equal(1f, node.Scale.X);
        _host.Step(0.3f);
        Assert.True(node.Scale.X < 1f);
    }

    [Fact]
    public void A_hidden_bubble_puts_its_picture_back_at_rest_even_in_the_middle_of_a_squash()
    {
        var target = new Node("Picture");
        var bubble = Mount(new FloatingBubbleAnimation(target));
        bubble.AddChild(target);
        bubble.SetActive(true);
        Assert.Equal(-10f, target.Position.Y);
        // The handler is called directly with no event, so it must not depend on the event's data.
        bubble.OnPointerClick(null!);
        _host.Step(0.7f);
        // Both checks make sure the hide below really comes in mid-motion; otherwise the test
        // would prove nothing.
        Assert.NotEqual(Vector2.One, target.Scale);
        Assert.NotEqual(0f, target.Position.Y);

        bubble.SetActive(false);
        // Time runs on after the hide to show that no leftover animation moves the picture off its
        // rest.
        _host.Step(1f);
        Assert.Equal(Vector2.One, target.Scale);
        Assert.Equal(Vector2.Zero, target.Position);
    }

    /// <summary>
    /// The limit is 1080 / 100 = 10.8 canvas units: 3 pixels make 6 and count as a tap, 6 pixels
    /// make 12 and do not. The last case does not move at all, so only the interactable switch can
    /// stop it.
    /// </summary>
    [Theory]
    [InlineData(3f, true, true)]
    [InlineData(6f, true, false)]
    [InlineData(0f, false, false)]
    public void The_tap_detector_takes_a_tap_that_moves_under_a_hundredth_of_the_screen_width(float move, bool interactable, bool called)
    {
        // A 540-pixel window: one window pixel is two canvas units, so 6 pixels is 12 of 1080.
        int taps = 0;
        var listener = Mount(new ClickListener { Action = () => taps++, IsInteractable = interactable });
        // This puts the 400-unit node at the canvas origin. The press at pixel 100 is unit 200,
        // the node's middle, so a moved pointer is still over it and only the distance decides.
        listener.AnchorMin = listener.AnchorMax = Vector2.Zero;
        listener.Pivot = Vector2.Zero;
        listener.SetActive(true);
        _host.RunFrames(1);

        Input.Press(new Vector2(100, 100)).MoveTo(new Vector2(100 + move, 100)).Release();
        _host.RunFrames(4);

        Assert.Equal(called ? 1 : 0, taps);
    }

    /// <summary>
    /// Exactly 60 seconds stays in seconds, zero parts are left out, and 0 itself gives "0m". From
    /// an hour on the seconds are dropped and hours do not turn into days: 93784 = 26 * 3600 + 184,
    /// and 184 seconds is 3 minutes and 4 seconds.
    /// </summary>
    [Theory]
    [InlineData(45, "45s")]
    [InlineData(60, "60s")]
    [InlineData(3600, "1h")]
    [InlineData(3660, "1h 1m")]
    [InlineData(90, "1m 30s")]
    [InlineData(120, "2m")]
    [InlineData(0, "0m")]
    [InlineData(93784, "26h 3m")]
    public void Short_time_texts(int seconds, string text) => Assert.Equal(text, UITimerHelper.GenerateShortTimeTextHours(seconds));

    [Fact]
    public void The_loading_screen_toast_goes_after_its_time_each_time_it_is_switched_on()
    {
        var toast = Mount(new SimpleMessagePopupLoadingScript());
        toast.SetActive(true);
        Assert.Equal(SimpleMessagePopupLoadingScript.Message, toast.Text);
        // The two steps bracket the toast's time between 1.45 and 1.55 seconds. The second round
        // repeats them to show that the count restarts.
        _host.Step(1.45f);
        Assert.True(toast.ActiveSelf);
        _host.Step(0.1f);
        Assert.False(toast.ActiveSelf);

        toast.SetActive(true);
        _host.Step(1.45f);
        Assert.True(toast.ActiveSelf);
        _host.Step(0.1f);
        Assert.False(toast.ActiveSelf);
    }
}
