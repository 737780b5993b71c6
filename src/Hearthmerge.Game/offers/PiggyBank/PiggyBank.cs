using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;

namespace Hearthmerge.Game.Offers.PiggyBank;

/// <summary>
/// The piggy bank's rules. From village 3 on each order that pays coins drops 2, 4 or 8 gems in, up to 300;
/// from 150 on the gems can be taken as a pack, which empties it. What a take pays is read from the bank at
/// the moment of the grant, never from a screen.
/// </summary>
public sealed class PiggyBank
{
    private static readonly int[] Gains = [2, 4, 8];

    private readonly PiggyBankPrefs _prefs;
    private readonly PiggyBankAnalytics _analytics;
    private readonly ILog? _log;

    public PiggyBank(PiggyBankPrefs prefs, PiggyBankAnalytics analytics, ILog? log = null)
    {
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _log = log;
    }

    public PiggyBankAnalytics Analytics => _analytics;
    public int Gems => _prefs.Gems.Value;
    public int PreviousGems => _prefs.PreviousGems.Value;
    public bool IsStarted => _prefs.IsStarted.Value;
    public bool IsFull => Gems >= GlobalProperties.PiggyBankMaxGems;
    public bool CanTake => IsStarted && Gems >= GlobalProperties.PiggyBankMidGems;

    public static bool IsOpenIn(int village) => village > GlobalProperties.UnlockPiggyBankAfterLevel;

    /// <summary>Gems an order adds by its number of reward items: 2, 4, then 8 for two or more.</summary>
    public static int GainFor(int rewardItems) => rewardItems >= 0 && rewardItems < Gains.Length ? Gains[rewardItems] : Gains[^1];

    /// <summary>A game start or a village change. False while the bank is closed in this village.</summary>
    public bool Start(int village)
    {
        MendStoredCounts();
        if (!IsOpenIn(village))
        {
            _analytics.IncrementSession();
            return false;
        }
        _analytics.StartDay();
        if (!_prefs.IsStarted.Value)
        {
            _prefs.IsStarted.Value = true;
            _prefs.IsFirstTimeFull.Value = false;
            _prefs.Gems.Value = 0;
        }
        return true;
    }

    /// <summary>An order's gems; null before the bank has opened, when the gain is dropped.</summary>
    public PiggyBankGain? Gain(int rewardItems)
    {
        if (!_prefs.IsStarted.Value) return null;
        int from = Math.Clamp(_prefs.Gems.Value, 0, GlobalProperties.PiggyBankMaxGems);
        _prefs.PreviousGems.Value = from;
        int sum = from + GainFor(rewardItems);
        int to = Math.Min(sum, GlobalProperties.PiggyBankMaxGems);
        _prefs.Gems.Value = to;
        if (from < GlobalProperties.PiggyBankMidGems && sum >= GlobalProperties.PiggyBankMidGems)
        {
            _analytics.FirstMilestone();
        }
        else if (from < GlobalProperties.PiggyBankMaxGems && sum >= GlobalProperties.PiggyBankMaxGems)
        {
            _prefs.IsFirstTimeFull.Value = true;
            _analytics.SecondMilestone();
        }
        return new PiggyBankGain(from, to);
    }

    /// <summary>What taking the bank pays now: its gems as one payout, or null when it cannot be taken.</summary>
    public IReadOnlyList<Payout>? TakePayouts()
    {
        if (!CanTake) return null;
        int gems = Math.Min(Gems, GlobalProperties.PiggyBankMaxGems);
        return [new Payout { PayoutType = PayoutType.Gem, Amount = gems }];
    }

    /// <summary>The take was granted: the bank empties and its counts start again. False, changing nothing, below 150.</summary>
    public bool Take()
    {
        int gems = Gems;
        if (!CanTake) return false;
        int milestone = gems >= GlobalProperties.PiggyBankMaxGems ? 2 : 1;
        _analytics.Buy(milestone, gems);
        _analytics.ResetData();
        _analytics.StartDay();
        _prefs.Gems.Value = 0;
        _prefs.PreviousGems.Value = 0;
        _prefs.IsFirstTimeFull.Value = false;
        return true;
    }

    /// <summary>The stored counts can be edited on this machine: outside 0 to 300 they are put back in range.</summary>
    private void MendStoredCounts()
    {
        foreach (var pref in new[] { _prefs.Gems, _prefs.PreviousGems })
        {
            int value = pref.Value;
            int mended = Math.Clamp(value, 0, GlobalProperties.PiggyBankMaxGems);
            if (mended == value) continue;
            _log?.Error($"{pref.Key} held {value}, outside 0 to {GlobalProperties.PiggyBankMaxGems}; set to {mended}");
            pref.Value = mended;
        }
    }
}
