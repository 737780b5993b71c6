namespace Hearthmerge.Game.Progression.Shields;

/// <summary>
/// What the attacks while the game was closed did: one entry per attack in order, -1 for one a shield took,
/// else the coins stolen (0 or more).
/// </summary>
public sealed record OfflineAttackReport(IReadOnlyList<int> Entries, int ShieldsUsed, int CoinsStolen)
{
    public const int ShieldEntry = -1;

    public static OfflineAttackReport None { get; } = new(Array.Empty<int>(), 0, 0);

    public bool IsEmpty => Entries.Count == 0;
}
