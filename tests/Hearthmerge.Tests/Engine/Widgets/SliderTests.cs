/*
 * Checks Slider at two levels: first the bare widget, whose value, change event and fill anchors
 * are read straight after properties are set, and then a slider inside a headless host that
 * receives pointer input. The fill and handle are plain nodes that the slider positions through
 * their anchors, as fractions of its own rectangle. Changing a bound can change the value too, so
 * the order of assignments matters in these tests.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Tests.Engine.Widgets;

public sealed class SliderTests
{
    /// <summary>
    /// The fill is (value - min) / (max - min), taken after the value has been clamped and rounded.
    /// For 3.5 in 2..4 that is 1.5 / 2 = 0.75; with whole numbers, 3.6 becomes 4 and the fill 0.4.
    /// NaN ends up at the minimum.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false, 5f, 5f, 0.5f)]
    [InlineData(0f, 10f, false, -3f, 0f, 0f)]
    [InlineData(0f, 10f, false, 42f, 10f, 1f)]
    [InlineData(0f, 10f, true, 3.6f, 4f, 0.4f)]
    [InlineData(2f, 4f, false, 3.5f, 3.5f, 0.75f)]
    [InlineData(5f, 5f, false, 7f, 5f, 0f)] // an empty range shows an empty bar rather than dividing by zero
    [InlineData(0f, 10f, false, float.NaN, 0f, 0f)]
    public void The_value_is_kept_in_range_and_the_fill_follows_it(float min, float max, bool whole, float set, float value, float fill)
    {
        var slider = new Slider { Min = min, Max = max, WholeNumbers = whole, Fill = new Node("fill") };
        slider.Value = set;
        Assert.Equal(value, slider.Value, 4);
        Assert.Equal(fill, slider.Fill!.AnchorMax.X, 4);
        Assert.Equal(Vector2.Zero, slider.Fill.AnchorMin);
    }

    [Fact]
    public void Moving_a_bound_pushes_the_value_and_reports_it_once()
    {
        var slider = new Slider { Max = 10, WholeNumbers = true };
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);

        // Setting 8 is heard. Lowering Max to 0 pushes the value to 0, which is heard as well.
        // Raising Max to 12 leaves the value at 0, so nothing is reported, and the last call
        // changes the value silently. The result is 6 / 12 = 0.5.
        slider.Value = 8;
        slider.Max = 0;
        slider.Max = 12;
        slider.SetValueWithoutNotify(6);

        Assert.Equal(new[] { 8f, 0f }, heard);
        Assert.Equal(6f, slider.Value);
        Assert.Equal(0.5f, slider.NormalizedValue);
    }

    /// <summary>
    /// Y grows downwards. Directions that start at the left or top move the maximum anchor to 0.25;
    /// the reversed ones keep the maximum at 1 and move the minimum to 1 - 0.25 = 0.75.
    /// </summary>
    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0f, 0f, 0.25f, 1f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f, 0f, 1f, 1f)]
    [InlineData(SliderDirection.TopToBottom, 0f, 0f, 1f, 0.25f)]
    [InlineData(SliderDirection.BottomToTop, 0f, 0.75f, 1f, 1f)]
    public void The_fill_grows_from_the_start_edge_of_its_direction(SliderDirection direction, float minX, float minY, float maxX, float maxY)
    {
        var slider = new Slider { Direction = direction, Fill = new Node("fill"), Value = 0.25f };
        Assert.Equal(new Vector2(minX, minY), slider.Fill!.AnchorMin);
        Assert.Equal(new Vector2(maxX, maxY), slider.Fill.AnchorMax);
    }

    [Theory]
    [InlineData(true, 75f)]
    [InlineData(false, 20f)] // a progress bar does not take input
    public void A_press_and_a_drag_set_the_value_only_while_interactable(bool interactable, float afterPress)
    {
        var backend = new HeadlessBackend();
        var host = new EngineHost(backend);
        // Canvas x 100..900 at y 1000: window x 50..450 at y 500.
        var slider = host.Root.Add(new Slider("bar") { AnchorMin = Vector2.Zero, AnchorMax = Vector2.Zero, Pivot = Vector2.Zero, Position = new(100, 950), Size = new(800, 100) });
        // Max is raised before the value is set, because 20 would otherwise be clamped to the
        // smaller default range.
        slider.Max = 100;
        slider.Value = 20;
        slider.Interactable = interactable;
        var handle = slider.Add(new Node("handle") { Size = new(40, 0) });
        slider.Handle = handle;
        host.RunFrame(1 / 60f);

        // Window x 350 is canvas 700, and (700 - 100) / 800 = 0.75. The track is the full 800
        // units: the handle's width of 40 is not subtracted.
        backend.Input.Press(new Vector2(350, 500));
        host.RunFrame(1 / 60f);
        Assert.Equal(afterPress, slider.Value, 2);
        Assert.Equal(afterPress / 100f, handle.AnchorMin.X, 4);

        // The pointer ends at canvas x 1000, past the slider's right edge at 900. A drag that
        // began on the slider keeps steering it there, and the value is clamped to 100.
        backend.Input.MoveTo(new Vector2(500, 500)).Release();
        host.RunFrames(2);
        Assert.Equal(interactable ? 100f : 20f, slider.Value, 2);
    }
}
