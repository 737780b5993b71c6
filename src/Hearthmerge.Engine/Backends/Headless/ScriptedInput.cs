using System.Numerics;

namespace Hearthmerge.Engine.Backends.Headless;

/// <summary>
/// Pointer input for tests: each queued state is one frame's poll; when the queue is empty the
/// last state holds. Positions are window pixels, as from a real window.
/// </summary>
public sealed class ScriptedInput : IInputSource
{
    private readonly Queue<InputSnapshot> _frames = new();
    private InputSnapshot _current = new(new Vector2(-1, -1), false, 0, false);

    public int Pending => _frames.Count;

    public InputSnapshot Poll()
    {
        if (_frames.Count > 0) _current = _frames.Dequeue();
        var polled = _current;
        _current = _current with { WheelDelta = 0, Tapped = false, BackPressed = false, TypedKeys = "" };
        return polled;
    }

    public ScriptedInput MoveTo(Vector2 window)
    {
        _frames.Enqueue(Last() with { PointerPosition = window, PointerInWindow = true, WheelDelta = 0, Tapped = false });
        return this;
    }

    public ScriptedInput Press(Vector2 window)
    {
        _frames.Enqueue(new InputSnapshot(window, true, 0));
        return this;
    }

    public ScriptedInput Release()
    {
        _frames.Enqueue(Last() with { PrimaryDown = false, WheelDelta = 0, Tapped = false });
        return this;
    }

    public ScriptedInput Wheel(Vector2 window, float delta)
    {
        _frames.Enqueue(Last() with { PointerPosition = window, WheelDelta = delta, PointerInWindow = true, Tapped = false });
        return this;
    }

    /// <summary>One frame in which the back key goes down; the pointer stays as it was.</summary>
    public ScriptedInput Back()
    {
        _frames.Enqueue(Last() with { WheelDelta = 0, Tapped = false, BackPressed = true });
        return this;
    }

    /// <summary>One frame in which these keys go down, in order; the pointer stays as it was.</summary>
    public ScriptedInput Type(string keys)
    {
        _frames.Enqueue(Last() with { WheelDelta = 0, Tapped = false, BackPressed = false, TypedKeys = keys ?? "" });
        return this;
    }

    public ScriptedInput Click(Vector2 window) => Press(window).Release();

    /// <summary>A press and release that both fall between two frames: one poll, the button up, the tap reported.</summary>
    public ScriptedInput Tap(Vector2 window)
    {
        _frames.Enqueue(new InputSnapshot(window, false, 0, true, Tapped: true));
        return this;
    }

    /// <summary>Press at <paramref name="from"/>, move in <paramref name="steps"/> frames to <paramref name="to"/>, release.</summary>
    public ScriptedInput Drag(Vector2 from, Vector2 to, int steps = 8)
    {
        Press(from);
        for (int i = 1; i <= steps; i++)
            _frames.Enqueue(new InputSnapshot(Vector2.Lerp(from, to, i / (float)steps), true, 0));
        return Release();
    }

    // Keys and the back key go down in one frame only; the frames queued after it do not repeat them.
    private InputSnapshot Last() => (_frames.Count > 0 ? _frames.Last() : _current) with { BackPressed = false, TypedKeys = "" };
}
