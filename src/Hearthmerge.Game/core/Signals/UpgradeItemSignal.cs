using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Game.Core.Signals;

/// <summary>A village entity was upgraded; carries its view.</summary>
public readonly record struct UpgradeItemSignal(Node View) : ISignal;
