using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>A source's or chest's taps or cooldown: the base amount, sometimes multiplied.</summary>
public sealed class AmountProbability
{
    [JsonPropertyName("baseAmount")]
    public int BaseAmount;
    /// <summary>Chance in percent that the multiplier applies.</summary>
    [JsonPropertyName("multiplierProbability")]
    public int MultiplierProbability;
    [JsonPropertyName("minMultiplier")]
    public float MinMultiplier;
    [JsonPropertyName("maxMultiplier")]
    public float MaxMultiplier;

    public int GetAmount() => GetAmount(SharedRandomRange.Instance);

    public int GetAmount(IRandomRange random)
    {
        int roll = random.Range(1, 101);
        if (roll > MultiplierProbability) return BaseAmount;
        float m = random.Range(MinMultiplier, MaxMultiplier);
        return (int)(m * BaseAmount);
    }
}
