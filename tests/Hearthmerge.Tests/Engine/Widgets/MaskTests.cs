/*
 * Checks that a mask limits where its children can be hit and that its background is drawn only
 * when given a colour. Both tests lay out a small tree by hand, then query it with Raycast or
 * record what it draws.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Tests.Engine.Assets;

namespace Hearthmerge.Tests.Engine.Widgets;

public sealed class MaskTests
{
    [Theory]
    [InlineData(150, 150, true)]
    // On the child but past the mask's edge: a scrolled-away row must not take the tap.
    [InlineData(350, 150, false)]
    public void Children_are_hit_only_inside_the_mask(float x, float y, bool hit)
    {
        var host = new EngineHost(new HeadlessBackend());
        var mask = host.Root.Add(new Mask { Size = new Vector2(200, 200) });
        mask.AnchorAt(0, 0);
        mask.Position = new Vector2(100, 100);
        var row = mask.Add(new Image { Size = new Vector2(400, 100) });
        row.AnchorAt(0, 0);
        host.Tree.Layout();

        // The mask covers 100 to 300 both ways and the row reaches x = 500. The point (350, 150)
        // is on the row but outside the mask, so nothing at all is hit, not even the mask.
        Assert.Equal(hit ? row : null, host.Tree.Raycast(new Vector2(x, y)));
    }

    [Fact]
    public void The_background_is_drawn_only_when_it_has_a_colour()
    {
        var host = new EngineHost(new HeadlessBackend());
        var mask = host.Root.Add(new Mask());
        host.Tree.Layout();
        var recorder = new RecordingRenderer();

        host.Tree.Draw(recorder);
        Assert.Empty(recorder.Triangles);

        mask.Background = new Color(0, 0, 0, 128);
        // The recorder is reused: the first draw left it empty, so a single entry now must come
        // from the background. No new layout is needed after a colour change.
        host.Tree.Draw(recorder);
        Assert.All(Assert.Single(recorder.Triangles).Vertices, v => Assert.Equal(128, v.Color.A));
    }
}
