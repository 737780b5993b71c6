namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>A milestone whose reward was just paid: its index and the item ids in the order paid.</summary>
public sealed record PaidMilestone(int Index, IReadOnlyList<string> ItemIds);
