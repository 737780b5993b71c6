namespace Hearthmerge.Game.Core.Signals;

/// <summary>The info panel unlocked the box in a cell.</summary>
public readonly record struct UnboxItemsSignal(int CellIndex) : ISignal;
