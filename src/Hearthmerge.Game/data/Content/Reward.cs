namespace Hearthmerge.Game.Data.Content;

/// <summary>Kept for old content files that still carry it; nothing reads it.</summary>
public sealed class Reward
{
    public RewardType type;
    public int amount;
}
