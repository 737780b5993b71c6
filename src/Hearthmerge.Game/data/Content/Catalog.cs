namespace Hearthmerge.Game.Data.Content;

/// <summary>One item definition.</summary>
public sealed class Catalog
{
    public string? ItemId;
    /// <summary>The item-behaviour class that models it on the board, by name.</summary>
    public string? ItemClass;
    public string? DisplayName;
    public string? Description;
    /// <summary>For a source: the categories it creates.</summary>
    public List<string> Tags = new();
    public CustomData CustomData = new();

    /// <summary>
    /// A full longest cooldown costs the whole speed-up price and any part of a gem counts as a gem.
    /// A source without multipliers would divide by zero, so the base cooldown stands in; a price is never negative.
    /// </summary>
    public int GetSourceCooldownPrice(int cooldownTimeLeft)
    {
        AmountProbability cooldown = CustomData.Cooldown;
        float price = CustomData.SourceSpeedUpGemPrice;
        float divisor = cooldown.MaxMultiplier * cooldown.BaseAmount;
        if (!(divisor > 0f)) divisor = cooldown.BaseAmount;
        if (divisor > 0f) price = MathF.Ceiling(CustomData.SourceSpeedUpGemPrice / divisor * cooldownTimeLeft);
        if (!(price > 0f)) return 0;
        return price >= int.MaxValue ? int.MaxValue : (int)price;
    }
}
