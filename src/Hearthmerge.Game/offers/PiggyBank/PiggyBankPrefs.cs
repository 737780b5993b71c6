using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;

namespace Hearthmerge.Game.Offers.PiggyBank;

/// <summary>The piggy bank's four stored values; each change is saved and flushed before it is announced.</summary>
public sealed record PiggyBankPrefs(ReactivePref<bool> IsStarted, ReactivePref<bool> IsFirstTimeFull, ReactivePref<int> Gems,
    ReactivePref<int> PreviousGems)
{
    public static PiggyBankPrefs FromGlobal() => new(GlobalProperties.IsPiggyStarted, GlobalProperties.IsPiggyFistTimeFull,
        GlobalProperties.PiggyBankGems, GlobalProperties.PiggyBankPreviousGems);
}
