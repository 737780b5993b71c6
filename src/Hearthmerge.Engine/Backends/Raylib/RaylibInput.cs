using Raylib_cs;
using static Raylib_cs.Raylib;

namespace Hearthmerge.Engine.Backends.Raylib;

/// <summary>The mouse as the window last saw it; events are pumped when a frame is presented.</summary>
internal sealed class RaylibInput : IInputSource
{
    public InputSnapshot Poll() => new(
        GetMousePosition(),
        IsMouseButtonDown(MouseButton.Left),
        GetMouseWheelMove(),
        IsCursorOnScreen());
}
