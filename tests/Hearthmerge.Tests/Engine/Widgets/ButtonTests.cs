/*
 * Drives a button with simulated pointer input and checks its click listeners, its states and its
 * look. Fixture builds a host over a headless backend, with the button inside a full-size panel.
 * Tests put input into the backend in window coordinates and then run frames, and only after those
 * frames are results read.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Tests.Engine.Widgets;

public sealed class ButtonTests
{
    // Canvas (200,300)-(400,500); the window shows the canvas at half scale, so its centre is window (150,200).
    private static readonly Vector2 Centre = new(150, 200);

    /// <summary>
    /// The panel is returned as well so that a test can switch off the parent alone, and the
    /// backend because pointer input goes in through it.
    /// </summary>
    private static (EngineHost host, HeadlessBackend backend, Node panel, Button button) Fixture()
    {
        var backend = new HeadlessBackend();
        var host = new EngineHost(backend);
        var panel = host.Root.Add(new Node("panel"));
        panel.Stretch();
        var button = panel.Add(new Button("ok") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Position = new(300, 400), Size = new(200, 200) });
        return (host, backend, panel, button);
    }

    [Fact]
    public void Listeners_run_in_order_and_a_listener_rewiring_the_button_takes_effect_from_the_next_click()
    {
        var (host, backend, _, button) = Fixture();
        var log = new List<string>();
        void A() => log.Add("a");
        void C() => log.Add("c");
        void B()
        {
            log.Add("b");
            // C still runs in this click although it is removed here. Removal finds it because two
            // delegates made from the same local function and closure compare equal.
            button.OnClick.RemoveListener(C);
            button.OnClick.RemoveListener(B);
        }
        button.OnClick.AddListener(A);
        button.OnClick.AddListener(B);
        button.OnClick.AddListener(C);

        backend.Input.Click(Centre);
        host.RunFrames(3);
        Assert.Equal(new[] { "a", "b", "c" }, log);

        // Emptied so that the next check sees the second click alone: B removed both C and itself,
        // leaving only A.
        log.Clear();
        backend.Input.Click(Centre);
        host.RunFrames(3);
        Assert.Equal(new[] { "a" }, log);

        log.Clear();
        button.OnClick.RemoveAllListeners();
        backend.Input.Click(Centre);
        host.RunFrames(3);
        Assert.Empty(log);
    }

    /// <summary>
    /// Either flag alone disables the button: its own in the first case, its parent's in the
    /// second.
    /// </summary>
    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void A_button_that_is_not_interactable_ignores_taps_and_code_and_looks_dimmed(bool self, bool parent)
    {
        var (host, backend, panel, button) = Fixture();
        var graphic = button.Add(new Node("graphic"));
        button.TargetGraphic = graphic;
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        button.Interactable = self;
        panel.Interactable = parent;

        backend.Input.Click(Centre);
        host.RunFrames(3);
        Assert.Equal(0, clicks);
        // A click from code is refused too, and the return value reports it.
        Assert.False(button.Click());
        Assert.Equal(ButtonState.Disabled, button.State);
        Assert.Equal(0.5f, graphic.Alpha);
        Assert.Equal(Vector2.One, graphic.Scale);

        button.Interactable = panel.Interactable = true;
        // The look is read after a frame has run with the flags restored.
        host.RunFrame(1 / 60f);
        Assert.Equal(1f, graphic.Alpha);
        backend.Input.Click(Centre);
        host.RunFrames(3);
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_shrinks_the_graphic_only_while_the_pointer_stays_on_the_button()
    {
        var (host, backend, _, button) = Fixture();
        var states = new List<ButtonState>();
        button.OnStateChanged.AddListener(states.Add);
        // A scale other than 1 shows that the press multiplies the button's own scale, 2 * 0.95 =
        // 1.9, and that leaving restores 2 rather than 1. No TargetGraphic is set, so the button
        // itself shrinks.
        button.Scale = new Vector2(2, 2);

        backend.Input.Press(Centre);
        host.RunFrame(1 / 60f);
        Assert.Equal(new Vector2(1.9f, 1.9f), button.Scale);

        // Window (500, 900) is canvas (1000, 1800), far outside the button, while the pointer is
        // still held down.
        backend.Input.MoveTo(new Vector2(500, 900));
        host.RunFrame(1 / 60f);
        Assert.Equal(new Vector2(2, 2), button.Scale);

        // Coming back with the press still held gives Pressed again before the release leaves
        // Highlighted, which accounts for the last two states in the list.
        backend.Input.MoveTo(Centre).Release();
        host.RunFrames(2);
        Assert.Equal(new Vector2(2, 2), button.Scale);
        Assert.Equal(
            new[] { ButtonState.Highlighted, ButtonState.Pressed, ButtonState.Normal, ButtonState.Pressed, ButtonState.Highlighted },
            states);
    }
}
