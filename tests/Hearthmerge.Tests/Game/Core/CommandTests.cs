/*
 * Runs PayoutCommand and ResetGameCommand directly on a DataFixture and checks what they leave in
 * the player data, the store, the log and the backend. Payout tests go through Pay, which builds a
 * new command for the given signal, so state carries over only in the fixture. The constructor
 * binds the static GlobalProperties to the fixture's store, and this must happen before a test
 * touches them. Backend calls finish when the fixture is drained, so the reset test drains before
 * it reads their results.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Commands;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Core;

public sealed class CommandTests
{
    private readonly DataFixture _f = new();
    /// <summary>
    /// The catalogue knows just one id, so "gone_7" in the cases below counts as unknown.
    /// </summary>
    private readonly ItemsCatalog _catalog = new() { Catalog = { new Catalog { ItemId = "bear_1" } } };

    public CommandTests()
    {
        GlobalProperties.Initialize(_f.Store);
    }

    private PlayerResources Resources => _f.Player.PlayerResources;

    private void Pay(PayoutCommandSignal signal) => new PayoutCommand(_f.Player, _catalog, _f.Log).Execute(signal);

    /// <summary>
    /// The columns are the signal, the rewards added and the error lines logged. An item payout
    /// without an id is an error, as is an unknown id, but a known id with a count of 0 or -2 adds
    /// nothing and logs nothing. The signals built from an id alone grant one item.
    /// </summary>
    public static TheoryData<PayoutCommandSignal, int, int> ItemGrants => new()
    {
        { new PayoutCommandSignal(PayoutType.Item, 3, "task"), 0, 1 },
        { new PayoutCommandSignal(new Payout(PayoutType.Item, 3, itemId: "bear_1"), "task"), 3, 0 },
        { new PayoutCommandSignal(new Payout(PayoutType.Item, 0, itemId: "bear_1"), "task"), 0, 0 },
        { new PayoutCommandSignal(new Payout(PayoutType.Item, -2, itemId: "bear_1"), "task"), 0, 0 },
        { new PayoutCommandSignal(new Payout(PayoutType.Item, 2, itemId: "gone_7"), "task"), 0, 1 },
        { new PayoutCommandSignal("bear_1", "bubble"), 1, 0 },
        { new PayoutCommandSignal("gone_7", "bubble"), 0, 1 },
    };

    [Theory]
    [MemberData(nameof(ItemGrants))]
    public void Item_grants_add_known_ids_to_the_reward_list_and_skip_unknown_ones_with_one_line(
        PayoutCommandSignal signal, int added, int errorLines)
    {
        Pay(signal);

        Assert.Equal(added, Resources.Rewards.Count);
        Assert.Equal(errorLines, _f.Errors.Count());
    }

    [Theory]
    [InlineData(PayoutType.Tokens, false, 0)]
    [InlineData(PayoutType.Tokens, true, 1)]
    [InlineData(PayoutType.Gem, false, 1)]
    [InlineData(PayoutType.Energy, false, 1)]
    public void Energy_and_gems_always_report_the_earn_and_coins_only_when_asked(PayoutType type, bool sendAnalytics, int earnEvents)
    {
        // The default arm stands for Energy, the only other type in the cases; a new payout type
        // needs its own arm here and in the switch below.
        int before = type switch
        {
            PayoutType.Tokens => Resources.Tokens.Value,
            PayoutType.Gem => Resources.Gems.Value,
            _ => Resources.Energy.Value,
        };

        Pay(new PayoutCommandSignal(type, 50, "task", "free", sendAnalytics));

        int after = type switch
        {
            PayoutType.Tokens => Resources.Tokens.Value,
            PayoutType.Gem => Resources.Gems.Value,
            _ => Resources.Energy.Value,
        };
        Assert.Equal(before + 50, after);
        Assert.Equal(earnEvents, _f.Analytics.Names.Count(n => n == PlayerData.EarnVirtualCurrency));
    }

    [Fact]
    public void Shields_stop_at_the_cap_no_ads_switches_ads_off_and_a_raid_payout_only_logs()
    {
        // Starting at the cap means the extra shield must be dropped for the count to stay equal.
        Resources.Shields.Value = GlobalConstants.MaxShields;

        Pay(new PayoutCommandSignal(PayoutType.ShieldVillage, 1, "pack"));
        Pay(new PayoutCommandSignal(PayoutType.NoAds, 1, "pack"));
        Pay(new PayoutCommandSignal(PayoutType.AttackVillage, 1, "pack"));

        Assert.Equal(GlobalConstants.MaxShields, Resources.Shields.Value);
        Assert.False(_f.Player.PlayerInfo.ShowAds);
        Assert.Contains(PayoutCommand.NotImplemented, _f.LogSink.Entries.Select(e => e.Message));
    }

    [Fact]
    public void A_reset_empties_the_store_puts_stored_values_back_in_memory_and_writes_a_blank_cloud_save()
    {
        // The reset puts back in-memory values through this registry, so the three prefs checked
        // afterwards are tracked first.
        var registry = new ReactivePrefRegistry();
        var lastSeen = registry.Track(_f.Prefs.CloseGameDataInSec);
        var piggy = registry.Track(GlobalProperties.PiggyBankGems);
        registry.Track(GlobalProperties.IsPiggyStarted);
        piggy.Value = 120;
        GlobalProperties.IsPiggyStarted.Value = true;
        lastSeen.Value = 5000;
        // The counter and the first-run flag are not tracked here; they are checked through the
        // store and the prefs.
        _f.Prefs.IncrementCompletedTasksCounter();
        _f.Prefs.SetNotFirstTimeRunningGame();
        // Logging in first gives the backend a PlayerId, under which the cloud save is read back
        // at the end.
        _f.Backend.LoginWithDevice("device-key", true, _ => { }, _ => { });
        _f.Drain();
        // Puts a save with extra tokens in the cloud, so the final comparison can only hold if the
        // reset overwrites it.
        _f.Player.IncrementTokens(500, false, null, "task");
        _f.UserData.SaveResourceData(_f.Player);
        _f.Drain();

        new ResetGameCommand(_f.Prefs, registry, _f.UserData, _f.Log).Execute(new ResetGameCommandSignal());
        _f.Drain();

        Assert.False(_f.Store.HasKey("completed_tasks_counter"));
        Assert.True(_f.Prefs.FirstTimeRunningGame());
        // The stored defaults are not all zero: CloseGameDataInSec goes back to -1.
        Assert.Equal((0, false, -1), (piggy.Value, GlobalProperties.IsPiggyStarted.Value, lastSeen.Value));
        Assert.Contains(ResetGameCommand.Saved, _f.LogSink.Entries.Select(e => e.Message));
        IReadOnlyDictionary<string, string>? cloud = null;
        _f.Backend.GetUserData(_f.Backend.PlayerId!, d => cloud = d, _ => { });
        _f.Drain();
        var blank = UserData.BuildSave(new PlayerResources(), new(), new PlayerInfo(), new());
        // Both sides are sorted by key because dictionary order carries no meaning.
        Assert.Equal(blank.OrderBy(p => p.Key), cloud!.OrderBy(p => p.Key));
    }
}
