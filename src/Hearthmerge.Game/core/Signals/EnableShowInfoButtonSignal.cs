namespace Hearthmerge.Game.Core.Signals;

/// <summary>An entity's details closed, so its info button shows again.</summary>
public readonly record struct EnableShowInfoButtonSignal : ISignal;
