namespace Hearthmerge.Game.Core.Signals;

/// <summary>A village entity view was tapped.</summary>
public readonly record struct OnClickSignal : ISignal;
