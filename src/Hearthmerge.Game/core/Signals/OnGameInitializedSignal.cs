namespace Hearthmerge.Game.Core.Signals;

/// <summary>The game scene has loaded; fired before any controller's game start.</summary>
public readonly record struct OnGameInitializedSignal : ISignal;
