using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Board.InfoPanel;

/// <summary>Gem prices of cutting a wait short. A price is never negative, and a wait still running never costs nothing.</summary>
public static class SpeedUpPrices
{
    public static int Generator(Catalog entry, int timeLeft)
    {
        ArgumentNullException.ThrowIfNull(entry);
        if (timeLeft <= 0 || entry.CustomData.SourceSpeedUpGemPrice <= 0) return 0;
        return Math.Max(1, entry.GetSourceCooldownPrice(timeLeft));
    }

    /// <summary>
    /// The full price for the whole opening time, in proportion to what is left. A chest without an opening time
    /// would divide by zero; it costs the full price. More time left than the opening time never costs more than that.
    /// </summary>
    public static int Chest(int fullPrice, int timeLeft, int openingTime)
    {
        if (fullPrice <= 0 || timeLeft <= 0) return 0;
        if (openingTime <= 0) return fullPrice;
        float price = MathF.Ceiling(fullPrice * (float)timeLeft / openingTime);
        return (int)Math.Clamp(price, 1f, fullPrice);
    }
}
