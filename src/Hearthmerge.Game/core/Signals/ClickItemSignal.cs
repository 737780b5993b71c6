using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Game.Core.Signals;

/// <summary>The selected cell was tapped again.</summary>
public readonly record struct ClickItemSignal(Node ItemView) : ISignal;
