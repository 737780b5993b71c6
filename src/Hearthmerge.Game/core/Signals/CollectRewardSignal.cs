namespace Hearthmerge.Game.Core.Signals;

/// <summary>A reward was collected towards the board.</summary>
public readonly record struct CollectRewardSignal : ISignal;
