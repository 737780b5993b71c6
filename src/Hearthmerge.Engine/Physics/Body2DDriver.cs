using System.Numerics;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Engine.Physics;

/// <summary>
/// Added as a child of a node, makes that node follow a body: the body starts where the node stands,
/// joins the world while the driver is active, and the node's position follows it every frame.
/// </summary>
public sealed class Body2DDriver : Node
{
    private readonly PhysicsWorld2D _world;

    public Body2DDriver(PhysicsWorld2D world, Body2D? body = null) : base("Body2D")
    {
        ArgumentNullException.ThrowIfNull(world);
        _world = world;
        Body = body ?? new Body2D();
        // Takes no room and no pointer, so the driven node looks and hits as before.
        Size = Vector2.Zero;
        BlocksRaycasts = false;
    }

    public Body2D Body { get; }

    protected override void OnEnable()
    {
        if (Parent != null) Body.Position = Parent.Position;
        _world.Add(Body);
    }

    protected override void OnDisable() => _world.Remove(Body);

    protected override void OnUpdate(float deltaTime)
    {
        if (Parent != null) Parent.Position = Body.Position;
    }
}
