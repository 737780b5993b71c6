namespace Hearthmerge.Game.Core.Signals;

/// <summary>Opens the village upgrades.</summary>
public readonly record struct UpgradeButtonSignal : ISignal;
