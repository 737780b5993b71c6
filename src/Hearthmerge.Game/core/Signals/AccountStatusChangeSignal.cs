namespace Hearthmerge.Game.Core.Signals;

/// <summary>A platform account was linked or unlinked.</summary>
public readonly record struct AccountStatusChangeSignal : ISignal;
