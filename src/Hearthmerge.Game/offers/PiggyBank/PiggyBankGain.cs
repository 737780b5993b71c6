namespace Hearthmerge.Game.Offers.PiggyBank;

/// <summary>One gain: the count before and after it (equal when the bank was already full).</summary>
public readonly record struct PiggyBankGain(int From, int To);
