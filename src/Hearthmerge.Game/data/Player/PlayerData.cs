using System.Text.Json.Serialization;
using System.Globalization;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.Seams;

namespace Hearthmerge.Game.Data.Player;

/// <summary>
/// The player model. Every resource change goes through here, so the statistics counters, the resource
/// bar's signal and the earn and spend events stay in step. Amounts are checked: a negative spend or a
/// spend beyond the balance changes nothing, a negative grant is refused with an error line.
/// Loading a save replaces the three members, never this object.
/// </summary>
public sealed class PlayerData
{
    public const string RealMoney = "real_money";
    public const string EarnVirtualCurrency = "engagement.earn_virtual_currency";
    public const string SpendVirtualCurrency = "engagement.spend_virtual_currency";
    public const string GemsEarnedCounter = "gems_earned_counter";
    public const string GemsSpendCounter = "gems_spend_counter";
    public const string FreeReward = "engagement.free_reward";
    public const int TutorialEnergy = 150;

    private readonly ISignalBus _signals;
    private readonly PrefsHelper _prefs;
    private readonly IAnalytics _analytics;
    private readonly ICurrentVillage _village;
    private readonly SaveRequests _saveRequests;
    private readonly ILog _log;

    public PlayerData(ISignalBus signals, PrefsHelper prefs, IAnalytics analytics, ICurrentVillage village,
        SaveRequests saveRequests, ILog log, IShopPopup? shop = null)
    {
        _signals = signals ?? throw new ArgumentNullException(nameof(signals));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _village = village ?? throw new ArgumentNullException(nameof(village));
        _saveRequests = saveRequests ?? throw new ArgumentNullException(nameof(saveRequests));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        Shop = shop;
    }

    [JsonPropertyName("playerInfo")]
    public PlayerInfo PlayerInfo = new();
    [JsonPropertyName("playerResources")]
    public PlayerResources PlayerResources = new();
    /// <summary>Every item id the player has ever had, each once, in order of first appearance.</summary>
    [JsonPropertyName("unlockedElementsList")]
    public List<string> UnlockedElementsList = new();

    /// <summary>Set once the shop popup exists; until then a short gem spend opens nothing.</summary>
    public IShopPopup? Shop { get; set; }

    public void IncrementEnergyCount(int value, string? payed, bool sendAnalytics, string? currency, string? reason)
    {
        if (RefuseGrant(value, "energy")) return;
        PlayerResources.Energy.Value += value;
        _signals.Fire(new CollectResourcesSignal(CollectResourcesSignal.Energy));
        if (payed != RealMoney) _prefs.IncreaseNumberOfEnergyEarnedOnVillage(value);
        if (sendAnalytics) SendEarn("energy", value, currency, reason);
    }

    /// <summary><paramref name="payed"/> is not read; grants bought with real money skip only the village counter.</summary>
    public void IncrementGems(int value, bool payed, bool sendAnalytics, string? currency, string? reason)
    {
        _ = payed;
        if (RefuseGrant(value, "gems")) return;
        PlayerResources.Gems.Value += value;
        _prefs.IncreaseNumberOfGemsEarned(value);
        _prefs.IncrementFirstSessionGemsEarnedCounter(value);
        _signals.Fire(new CollectResourcesSignal(CollectResourcesSignal.Gems));
        if (currency != RealMoney) _prefs.IncreaseNumberOfGemsEarnedOnVillage(value);
        if (!sendAnalytics) return;
        SendEarn("gems", value, currency, reason);
        _analytics.SetEventWithParams(GemsEarnedCounter, [new("value", _prefs.GetNumberOfGemsEarned())]);
    }

    public void IncrementTokens(int value, bool sendAnalytics, string? currency, string? reason)
    {
        if (RefuseGrant(value, "tokens")) return;
        PlayerResources.Tokens.Value += value;
        GlobalProperties.RaiseTokensCollected(value);
        _signals.Fire(new CollectResourcesSignal(CollectResourcesSignal.Coins));
        if (reason is "sell_item" or "collect_from_board") _prefs.IncreaseNumberOfTokensEarnedOnVillage(value);
        if (sendAnalytics) SendEarn("tokens", value, currency, reason);
    }

    /// <summary>The signal goes first: the resource bar animates from the old count.</summary>
    public void IncrementUpgradesCount()
    {
        _signals.Fire(new CollectResourcesSignal(CollectResourcesSignal.Stars));
        PlayerResources.TotalUpgrades.Value += 1;
    }

    public void DecrementGems(int value, bool sendAnalytics, string? reason, string level = "NA", string itemID = "NA", string upgrade = "NA")
    {
        if (!CanSpend(PlayerResources.Gems.Value, value)) return;
        PlayerResources.Gems.Value -= value;
        AfterGemSpend(value, sendAnalytics, reason, level, itemID, upgrade);
    }

    public bool TryDecrementGems(int value, bool sendAnalytics, string? reason, string level = "NA", string itemID = "NA",
        bool showPopup = true, string upgrade = "NA")
    {
        if (value < 0)
        {
            _log.Error($"Refused a spend of {value.ToString(CultureInfo.InvariantCulture)} gems");
            return false;
        }
        if (PlayerResources.Gems.Value < value)
        {
            if (showPopup) Shop?.ShowSnapToGems();
            return false;
        }
        PlayerResources.Gems.Value -= value;
        AfterGemSpend(value, sendAnalytics, reason, level, itemID, upgrade);
        return true;
    }

    public void DecrementEnergy()
    {
        if (PlayerResources.Energy.Value <= 0) return;
        PlayerResources.Energy.Value -= 1;
        _prefs.IncreaseNumberOfEnergySpendOnVillage();
    }

    public bool HasEnergy() => PlayerResources.Energy.Value > 0;

    /// <summary>Spends no counter, signal or event; the extra arguments are the callers' habit and unread.</summary>
    public void DecrementTokens(int value, bool sendAnalytics, string? reason, string level = "NA", string itemID = "NA", string upgrade = "NA") =>
        TryDecrementTokens(value);

    /// <summary>For flows that must not go on when the coins are not there (an upgrade paid with them).</summary>
    public bool TryDecrementTokens(int value)
    {
        if (!CanSpend(PlayerResources.Tokens.Value, value)) return false;
        PlayerResources.Tokens.Value -= value;
        return true;
    }

    /// <summary>Stops at the cap whatever the amount; having had a shield is remembered either way.</summary>
    public void IncrementShields(int amount)
    {
        if (RefuseGrant(amount, "shields")) return;
        int shields = PlayerResources.Shields.Value;
        if (shields < GlobalConstants.MaxShields)
            PlayerResources.Shields.Value = Math.Min(shields + amount, GlobalConstants.MaxShields);
        PlayerInfo.IsShieldUnlocked = true;
    }

    public void SetEnergyTutorial() => PlayerResources.Energy.Value = TutorialEnergy;

    public void AddUnlockedElement(string elementInfoId)
    {
        UnlockedElementsList ??= new List<string>();
        if (!UnlockedElementsList.Contains(elementInfoId)) UnlockedElementsList.Add(elementInfoId);
    }

    /// <summary>A new game's resources; the rest of the player info (ads switch, free skips) stays.</summary>
    public void ResetGameSave()
    {
        PlayerInfo.TutorialPosition = 0;
        PlayerInfo.ResetGame = false;
        PlayerResources = new PlayerResources();
        UnlockedElementsList = new List<string>();
        _saveRequests.NeedSaveLocal = true;
        _saveRequests.NeedSaveCloud = true;
    }

    private bool CanSpend(int balance, int value)
    {
        if (value < 0)
        {
            _log.Error($"Refused a spend of {value.ToString(CultureInfo.InvariantCulture)}");
            return false;
        }
        return balance >= value;
    }

    private bool RefuseGrant(int value, string what)
    {
        if (value >= 0) return false;
        _log.Error($"Refused a grant of {value.ToString(CultureInfo.InvariantCulture)} {what}");
        return true;
    }

    private void AfterGemSpend(int value, bool sendAnalytics, string? reason, string level, string itemID, string upgrade)
    {
        if (sendAnalytics)
        {
            _analytics.SetEventWithParams(SpendVirtualCurrency,
            [
                new("day", _prefs.GetDaysSinceStart()),
                new("type", "gems"),
                new("village", VillageText()),
                new("upgrade", upgrade),
                new("level", level),
                new("reason", reason),
                new("item_id", itemID),
                new("quantity", value),
                new("sessions", _prefs.GetSessions()),
            ]);
        }
        _prefs.IncreaseNumberOfGemsSpendOnVillage(value);
        _prefs.IncreaseNumberOfGemsSpend(value);
        _prefs.IncrementFirstSessionGemsSpendCounter(value);
        _analytics.SetEventWithParams(GemsSpendCounter, [new("value", _prefs.GetNumberOfGemsSpend())]);
    }

    /// <summary>A speed-up given for free, reported with the spend event's parameters and type "free".</summary>
    public void SendAnalyticsFreeReward(int quantity, string? reason, string upgrade, string level, string? itemID) =>
        _analytics.SetEventWithParams(FreeReward,
        [
            new("day", _prefs.GetDaysSinceStart()),
            new("type", "free"),
            new("village", VillageText()),
            new("upgrade", upgrade),
            new("level", level),
            new("reason", reason),
            new("item_id", itemID),
            new("quantity", quantity),
            new("sessions", _prefs.GetSessions()),
        ]);

    private void SendEarn(string type, int value, string? currency, string? reason) =>
        _analytics.SetEventWithParams(EarnVirtualCurrency,
        [
            new("day", _prefs.GetDaysSinceStart()),
            new("type", type),
            new("village", VillageText()),
            new("paid_currency", currency),
            new("quantity", value),
            new("reason", reason),
            new("sessions", _prefs.GetSessions()),
        ]);

    private string VillageText() => _village.Village.ToString(CultureInfo.InvariantCulture);
}
