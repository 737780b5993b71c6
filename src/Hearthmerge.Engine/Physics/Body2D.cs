using System.Numerics;
using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Physics;

/// <summary>
/// A point body with a box-sized footprint: velocity, linear drag, gravity from its world, and an
/// optional area it stays inside, bouncing off the edges. Units are canvas units and seconds, y down.
/// </summary>
public sealed class Body2D
{
    private Vector2 _force;
    private float _mass = 1f;

    public Vector2 Position { get; set; }
    public Vector2 Velocity { get; set; }

    /// <summary>Fraction of speed lost per second, roughly; 0 keeps it for ever.</summary>
    public float LinearDrag { get; set; }

    /// <summary>Multiplies the world's gravity; 0 for a body that floats.</summary>
    public float GravityScale { get; set; } = 1f;

    public float Mass
    {
        get => _mass;
        set => _mass = value > 0f && float.IsFinite(value) ? value : 1f;
    }

    /// <summary>The area the body's box must stay inside, in the same space as <see cref="Position"/>.</summary>
    public RectF? Bounds { get; set; }

    /// <summary>Half the size of the body's box around its position, kept inside <see cref="Bounds"/>.</summary>
    public Vector2 Extents { get; set; }

    /// <summary>Share of speed kept when bouncing off an edge of the bounds: 0 stops there, 1 bounces back fully.</summary>
    public float Bounciness { get; set; }

    /// <summary>When false, stepping leaves the body where it is.</summary>
    public bool Simulated { get; set; } = true;

    public PhysicsWorld2D? World { get; internal set; }

    /// <summary>A push felt during the next step only.</summary>
    public void AddForce(Vector2 force) => _force += force;

    /// <summary>A change of velocity at once, divided by the mass.</summary>
    public void AddImpulse(Vector2 impulse) => Velocity += impulse / _mass;

    public void Step(float deltaTime)
    {
        if (!Simulated || !(deltaTime > 0f)) return;
        var gravity = (World?.Gravity ?? Vector2.Zero) * GravityScale;
        var velocity = Velocity + (gravity + _force / _mass) * deltaTime;
        _force = Vector2.Zero;
        // Dividing rather than subtracting keeps a large drag from reversing the motion.
        if (LinearDrag > 0f) velocity /= 1f + LinearDrag * deltaTime;
        Velocity = velocity;
        Position += velocity * deltaTime;
        if (Bounds is { } bounds) Confine(bounds);
    }

    private void Confine(RectF bounds)
    {
        var p = Position;
        var v = Velocity;
        float bounce = Math.Clamp(Bounciness, 0f, 1f);
        (p.X, v.X) = Confine(p.X, v.X, bounds.Left + Extents.X, bounds.Right - Extents.X, bounce);
        (p.Y, v.Y) = Confine(p.Y, v.Y, bounds.Top + Extents.Y, bounds.Bottom - Extents.Y, bounce);
        Position = p;
        Velocity = v;
    }

    private static (float Position, float Velocity) Confine(float p, float v, float min, float max, float bounce)
    {
        if (min > max) min = max = (min + max) * 0.5f;
        if (p < min)
        {
            p = min;
            if (v < 0f) v = -v * bounce;
        }
        else if (p > max)
        {
            p = max;
            if (v > 0f) v = -v * bounce;
        }
        return (p, v);
    }
}
