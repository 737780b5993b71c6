namespace Hearthmerge.Game.Core.Signals;

/// <summary>A village upgrade step has finished.</summary>
public readonly record struct ItemUpgradeFinishedSignal : ISignal;
