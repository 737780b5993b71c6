using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Game.Core.Signals;

/// <summary>A cell other than the selected one was tapped.</summary>
public readonly record struct SelectItemSignal(Node ItemView) : ISignal;
