using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Game.Core.Signals;

/// <summary>A drag ended: the dragged cell and the cell under the pointer (null when none).</summary>
public readonly record struct EndDragItemSignal(Node Drag, Node? Drop) : ISignal;
