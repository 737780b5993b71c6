using Hearthmerge.Engine.Input;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Game.Board.Views;

/// <summary>A panel target that takes a dragged cell, such as the storage's.</summary>
public sealed class DropArea : Node, IDropHandler
{
    public DropArea(string name = "DropArea") : base(name)
    {
        RaycastTarget = true;
    }

    /// <summary>Raised with the dragged node.</summary>
    public event Action<Node?>? Dropped;

    public void OnDrop(PointerEvent e) => Dropped?.Invoke(e.Dragged);
}
