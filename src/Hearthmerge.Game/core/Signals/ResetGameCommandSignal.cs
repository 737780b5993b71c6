namespace Hearthmerge.Game.Core.Signals;

/// <summary>Wipes the player's progress (the cloud save asked for a reset).</summary>
public readonly record struct ResetGameCommandSignal : ICommandSignal;
