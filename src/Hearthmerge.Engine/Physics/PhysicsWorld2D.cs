using System.Numerics;

namespace Hearthmerge.Engine.Physics;

/// <summary>
/// Steps its bodies at a fixed rate, whatever the frame rate, and reports each step. Feed it scaled
/// frame time once a frame through <see cref="Update"/>.
/// </summary>
public sealed class PhysicsWorld2D
{
    private readonly List<Body2D> _bodies = new();
    private readonly List<Body2D> _batch = new();
    private double _pending;
    private float _fixedTimeStep = 0.02f;

    /// <summary>Canvas units per second squared; y grows downwards. None by default: the game's bodies float.</summary>
    public Vector2 Gravity { get; set; }

    public float FixedTimeStep
    {
        get => _fixedTimeStep;
        set => _fixedTimeStep = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), "The physics step must be a positive time.");
    }

    /// <summary>Steps taken at most per update, so one long stall is not paid back with a burst of steps.</summary>
    public int MaxStepsPerUpdate { get; set; } = 5;

    public IReadOnlyList<Body2D> Bodies => _bodies;

    /// <summary>Raised after every fixed step, with the step's length.</summary>
    public event Action<float>? FixedStep;

    public Body2D Add(Body2D body)
    {
        ArgumentNullException.ThrowIfNull(body);
        if (body.World == this) return body;
        if (body.World != null) throw new InvalidOperationException("The body is already in another world.");
        body.World = this;
        _bodies.Add(body);
        return body;
    }

    public void Remove(Body2D body)
    {
        if (body.World != this) return;
        body.World = null;
        _bodies.Remove(body);
    }

    /// <summary>Runs as many fixed steps as <paramref name="deltaTime"/> and the time left over from before make up.</summary>
    public void Update(float deltaTime)
    {
        if (deltaTime > 0f) _pending += deltaTime;
        int steps = 0;
        // A hair of slack, so 0.1 s of 1/60 s frames gives the five 0.02 s steps it should.
        while (_pending >= _fixedTimeStep - 1e-6 && steps < MaxStepsPerUpdate)
        {
            _pending -= _fixedTimeStep;
            Step(_fixedTimeStep);
            steps++;
        }
        if (steps == MaxStepsPerUpdate) _pending = Math.Min(_pending, _fixedTimeStep);
        if (_pending < 0) _pending = 0;
    }

    /// <summary>One step of every body, then <see cref="FixedStep"/>.</summary>
    public void Step(float deltaTime)
    {
        _batch.Clear();
        _batch.AddRange(_bodies);
        foreach (var body in _batch)
            if (body.World == this) body.Step(deltaTime);
        _batch.Clear();
        FixedStep?.Invoke(deltaTime);
    }
}
