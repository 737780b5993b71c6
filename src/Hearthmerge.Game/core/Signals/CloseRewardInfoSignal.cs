namespace Hearthmerge.Game.Core.Signals;

/// <summary>The upgrade reward details closed.</summary>
public readonly record struct CloseRewardInfoSignal : ISignal;
