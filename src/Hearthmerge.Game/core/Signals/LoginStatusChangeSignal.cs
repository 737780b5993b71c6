namespace Hearthmerge.Game.Core.Signals;

/// <summary>The backend login state changed.</summary>
public readonly record struct LoginStatusChangeSignal : ISignal;
