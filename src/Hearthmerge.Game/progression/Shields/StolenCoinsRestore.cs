using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Player;

namespace Hearthmerge.Game.Progression.Shields;

/// <summary>
/// The rewarded ad that gives the stolen coins back: one request at a time, answered only by its own outcome, and
/// the coins paid once, at the outcome, so a quit while they fly keeps them.
/// </summary>
public sealed class StolenCoinsRestore
{
    public const string Placement = "ad_restore_stolen_tokens";
    public const string Currency = "tokens";
    public const string Reason = "restore_stolen_tokens";

    private readonly RewardedAdsHelper _ads;
    private readonly PlayerData _player;
    private OneShotAd? _request;

    public StolenCoinsRestore(RewardedAdsHelper ads, PlayerData player)
    {
        _ads = ads ?? throw new ArgumentNullException(nameof(ads));
        _player = player ?? throw new ArgumentNullException(nameof(player));
    }

    /// <summary>Coins the ad would give back; 0 once given.</summary>
    public int StolenCoins { get; private set; }

    public bool IsPending => _request is { IsPending: true };

    /// <summary>A new report: what it stole can be given back, and an ad asked for the last one is let go.</summary>
    public void Offer(int stolenCoins)
    {
        Cancel();
        StolenCoins = Math.Max(0, stolenCoins);
    }

    /// <summary>Asks for the ad; <paramref name="restored"/> hears the coins paid. False when nothing is owed or one is asked already.</summary>
    public bool Request(Action<int> restored)
    {
        ArgumentNullException.ThrowIfNull(restored);
        if (StolenCoins <= 0 || IsPending) return false;
        _request = OneShotAd.Request(_ads, Placement, state =>
        {
            if (state != RewardedVideoAdsState.AdsWatchedSuccess || StolenCoins <= 0) return;
            int coins = StolenCoins;
            StolenCoins = 0;
            _player.IncrementTokens(coins, true, Currency, Reason);
            restored(coins);
        });
        return true;
    }

    public void Cancel()
    {
        _request?.Cancel();
        _request = null;
    }
}
