namespace Hearthmerge.Game.Data.Content;

/// <summary>A source's or chest's taps or cooldown: the base amount, sometimes multiplied.</summary>
public sealed class AmountProbability
{
    public int baseAmount;
    /// <summary>Chance in percent that the multiplier applies.</summary>
    public int multiplierProbability;
    public float minMultiplier;
    public float maxMultiplier;

    public int GetAmount() => GetAmount(SharedRandomRange.Instance);

    public int GetAmount(IRandomRange random)
    {
        int roll = random.Range(1, 101);
        if (roll > multiplierProbability) return baseAmount;
        float m = random.Range(minMultiplier, maxMultiplier);
        return (int)(m * baseAmount);
    }
}
