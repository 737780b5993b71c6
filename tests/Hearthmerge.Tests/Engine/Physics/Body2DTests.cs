/*
 * Tests the 2D physics by hand-checked numbers: a body's step with bounds and bounce, gravity and
 * drag from a world, the splitting of frame time into fixed steps, and the driver that ties a body
 * to a node. The first two tests call Step with half a second. The others go through Update, which
 * saves up time and runs fixed steps from it; in the driver test the host's FrameStarted event
 * calls it.
 */
using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Physics;

namespace Hearthmerge.Tests.Engine.Physics;

public sealed class Body2DTests
{
    private static readonly RectF Screen = new(0, 0, 100, 200);

    [Theory]
    [InlineData(5f, 100f, -20f, 0f, 0f, 10f, 0f)]      // left edge, no bounce: stops with its box touching
    [InlineData(5f, 100f, -20f, 0f, 0.5f, 10f, 10f)]   // left edge, half bounce
    [InlineData(95f, 100f, 20f, 0f, 1f, 90f, -20f)]    // right edge, full bounce
    [InlineData(50f, 195f, 0f, 40f, 0.5f, 190f, -20f)] // bottom edge
    [InlineData(50f, 5f, 10f, -40f, 0.5f, 10f, 20f)]   // top edge; along-edge speed (x) is kept
    public void Bounds_keep_the_bodys_box_inside_and_bounce_the_speed_that_hit(
        float x, float y, float vx, float vy, float bounciness, float expectedEdge, float expectedSpeed)
    {
        var body = new Body2D
        {
            Position = new Vector2(x, y),
            Velocity = new Vector2(vx, vy),
            Bounds = Screen,
            Extents = new Vector2(10, 10),
            Bounciness = bounciness,
        };
        // In the first two rows x goes from 5 to 5 - 20 * 0.5 = -5 and is put back to 10, the edge
        // plus the extent. The speed of -20 returns as 20 * bounciness, so 0 or 10.
        body.Step(0.5f);

        bool horizontal = vy == 0f;
        Assert.Equal(expectedEdge, horizontal ? body.Position.X : body.Position.Y);
        Assert.Equal(expectedSpeed, horizontal ? body.Velocity.X : body.Velocity.Y);
        if (!horizontal) Assert.Equal(vx, body.Velocity.X);
    }

    [Fact]
    public void Gravity_comes_from_the_world_scaled_per_body_and_drag_slows_without_reversing()
    {
        var world = new PhysicsWorld2D { Gravity = new Vector2(0, 100) };
        var falling = world.Add(new Body2D());
        var floating = world.Add(new Body2D { GravityScale = 0f, Velocity = new Vector2(10, 0) });
        var dragged = world.Add(new Body2D { GravityScale = 0f, Velocity = new Vector2(10, 0), LinearDrag = 1000f });

        // Velocity is updated before position: falling reaches 100 * 0.5 = 50 and then moves 50 *
        // 0.5 = 25. Moving with the old speed would leave it at 0.
        world.Step(0.5f);

        Assert.Equal(new Vector2(0, 50), falling.Velocity);
        Assert.Equal(new Vector2(0, 25), falling.Position);
        Assert.Equal(new Vector2(5, 0), floating.Position);
        // Drag times step is 500 here, so plainly subtracting that share of the speed would throw
        // the body far backwards.
        Assert.InRange(dragged.Velocity.X, 0f, 0.1f);
        Assert.Equal(new Vector2(10, 0), new Body2D { Velocity = new Vector2(10, 0) }.Velocity);
    }

    [Fact]
    public void World_steps_at_its_fixed_rate_carrying_the_remainder_and_capping_a_stall()
    {
        var world = new PhysicsWorld2D { FixedTimeStep = 0.02f, MaxStepsPerUpdate = 5 };
        int steps = 0;
        world.FixedStep += _ => steps++;

        world.Update(0.05f);
        Assert.Equal(2, steps);
        // The 0.01 left over from the first update joins this 0.01 to make one more step of 0.02.
        world.Update(0.01f);
        Assert.Equal(3, steps);
        world.Update(10f);
        Assert.Equal(8, steps);
        // Ten seconds would ask for 500 steps, but the cap allowed 5. What remains is worth a
        // single step, which this empty update runs; the next one finds nothing.
        world.Update(0f);
        Assert.Equal(9, steps);
        world.Update(0f);
        Assert.Equal(9, steps);
    }

    [Fact]
    public void Driver_moves_its_node_with_the_body_and_parks_the_body_while_switched_off()
    {
        var host = new EngineHost(new HeadlessBackend());
        var world = new PhysicsWorld2D();
        host.FrameStarted += world.Update;
        var bubble = host.Root.Add(new Node("bubble") { Position = new Vector2(10, 20) });
        var driver = bubble.Add(new Body2DDriver(world));
        // The driver's body takes over the node's position when it is added.
        Assert.Equal(new Vector2(10, 20), driver.Body.Position);

        driver.Body.Velocity = new Vector2(100, 0);
        host.RunFrames(5, 0.02f);
        // Five frames of 0.02 s at speed 100 move the node 10 units, from 10 to 20.
        Assert.Equal(20f, bubble.Position.X, 3);

        bubble.SetActive(false);
        host.RunFrames(5, 0.02f);
        // Switching the node off takes the body out of the world, so it can't drift while hidden
        // although it still has speed.
        Assert.Null(driver.Body.World);
        bubble.SetActive(true);
        Assert.Same(world, driver.Body.World);

        bubble.Destroy();
        Assert.Empty(world.Bodies);
    }
}
