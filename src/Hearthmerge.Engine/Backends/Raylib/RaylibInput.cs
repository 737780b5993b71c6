using System.Numerics;
using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hearthmerge.Engine.Backends.Raylib;

/// <summary>The mouse as the window last saw it; events are pumped when a frame is presented.</summary>
internal sealed class RaylibInput : IInputSource
{
    private bool _wasDown;
    private Vector2 _lastDragVector = new(float.NaN);

    public InputSnapshot Poll()
    {
        bool down = IsMouseButtonDown(MouseButton.Left);
        // The window keeps only the button's last state, so a press and release pumped together (a touchpad tap)
        // leave it up. The press still shows: the library's gesture tracker zeroes its drag vector on every press,
        // while a pointer move with the button up leaves it at the pointer's position.
        var drag = GetGestureDragVector();
        bool tapped = !down && !_wasDown && drag == Vector2.Zero && _lastDragVector != Vector2.Zero
            && !float.IsNaN(_lastDragVector.X) && !OtherButtonMoved();
        _wasDown = down;
        _lastDragVector = drag;
        var (back, typed) = KeysWentDown();
        return new InputSnapshot(GetMousePosition(), down, GetMouseWheelMove(), IsCursorOnScreen(), tapped, back, typed);
    }

    /// <summary>
    /// From the window's queue of pressed keys rather than the key's state, which a press and release pumped
    /// together leave up; the queue is drained every frame so it never holds a stale press.
    /// </summary>
    private static (bool Back, string Typed) KeysWentDown()
    {
        bool back = false;
        System.Text.StringBuilder? typed = null;
        for (int key = GetKeyPressed(); key != 0; key = GetKeyPressed())
        {
            if (key == (int)KeyboardKey.Escape) back = true;
            else if (KeyChar(key) is char c) (typed ??= new()).Append(c);
        }
        return (back, typed?.ToString() ?? "");
    }

    private static char? KeyChar(int key) => key switch
    {
        >= (int)KeyboardKey.A and <= (int)KeyboardKey.Z => (char)('A' + key - (int)KeyboardKey.A),
        >= (int)KeyboardKey.Zero and <= (int)KeyboardKey.Nine => (char)('0' + key - (int)KeyboardKey.Zero),
        >= (int)KeyboardKey.Kp0 and <= (int)KeyboardKey.Kp9 => (char)('0' + key - (int)KeyboardKey.Kp0),
        (int)KeyboardKey.Backspace => '\b',
        (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter => '\n',
        _ => null,
    };

    /// <summary>Every button's press resets the tracker, so a right or middle click must not pass for a tap.</summary>
    private static bool OtherButtonMoved()
    {
        foreach (var button in OtherButtons)
            if (IsMouseButtonDown(button) || IsMouseButtonReleased(button)) return true;
        return false;
    }

    private static readonly MouseButton[] OtherButtons =
        { MouseButton.Right, MouseButton.Middle, MouseButton.Side, MouseButton.Extra, MouseButton.Forward, MouseButton.Back };
}
