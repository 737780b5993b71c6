using System.Numerics;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Engine.Input;

/// <summary>One pointer event, in canvas coordinates.</summary>
public sealed class PointerEvent
{
    public Vector2 Position { get; internal set; }

    /// <summary>Movement since the previous pointer event, in canvas units.</summary>
    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>The node the pointer is over (the raycast hit), if any.</summary>
    public Node? Hovered { get; internal set; }

    /// <summary>The node receiving drag events, while a drag runs.</summary>
    public Node? Dragged { get; internal set; }

    /// <summary>
    /// At the release of a drag: the drop handler under the pointer that took the drop, or null. The dragged node
    /// reads it at its end of drag, which comes after the drop.
    /// </summary>
    public Node? DropTarget { get; internal set; }

    public float WheelDelta { get; internal set; }

    public bool Dragging { get; internal set; }

    /// <summary>A drop handler that does not take this drop says so; the end of the drag then sees no target.</summary>
    public void RefuseDrop() => DropTarget = null;
}
