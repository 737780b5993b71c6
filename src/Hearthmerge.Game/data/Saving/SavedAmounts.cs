using System.Globalization;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Data.Player;

namespace Hearthmerge.Game.Data.Saving;

/// <summary>
/// The bounds a loaded save's amounts must keep. A save is input: a negative balance would make every price
/// look affordable-or-not at random, and one near the top of the range overflows at the next grant.
/// </summary>
public static class SavedAmounts
{
    /// <summary>Far beyond any honest play, and low enough that a grant on top cannot overflow.</summary>
    public const int MaxAmount = 1_000_000_000;

    /// <summary>Clamps <paramref name="resources"/> in place; the text says what changed, or null when nothing did.</summary>
    public static string? Clamp(PlayerResources resources)
    {
        ArgumentNullException.ThrowIfNull(resources);
        var changes = new List<string>();
        Keep(resources.Energy, "energy", 0, MaxAmount, changes);
        Keep(resources.Gems, "gems", 0, MaxAmount, changes);
        Keep(resources.Tokens, "tokens", 0, MaxAmount, changes);
        // -1 marks stars already moved to coins.
        Keep(resources.Stars, "stars", -1, MaxAmount, changes);
        Keep(resources.Shields, "shields", 0, GlobalConstants.MaxShields, changes);
        Keep(resources.TotalUpgrades, "totalUpgrades", 0, MaxAmount, changes);
        return changes.Count == 0 ? null : string.Join(", ", changes);
    }

    private static void Keep(Reactive<int> amount, string name, int min, int max, List<string> changes)
    {
        int saved = amount.Value;
        int kept = Math.Clamp(saved, min, max);
        if (kept == saved) return;
        amount.SilentChange(kept);
        changes.Add(string.Create(CultureInfo.InvariantCulture, $"{name} {saved} -> {kept}"));
    }
}
