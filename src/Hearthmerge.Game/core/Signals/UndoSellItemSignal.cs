namespace Hearthmerge.Game.Core.Signals;

/// <summary>Puts a sold item back; declared and heard, though nothing fires it yet.</summary>
public readonly record struct UndoSellItemSignal(string ItemId, int CellIndex) : ISignal;
