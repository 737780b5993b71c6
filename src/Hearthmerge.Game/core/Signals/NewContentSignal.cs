namespace Hearthmerge.Game.Core.Signals;

/// <summary>New villages exist after the end of content.</summary>
public readonly record struct NewContentSignal : ISignal;
