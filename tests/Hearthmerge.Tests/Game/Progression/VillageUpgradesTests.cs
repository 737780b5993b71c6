/*
 * Checks the rules for buying building steps in a village: loading and repairing saved numbers,
 * charging prices, opening buildings, reporting events and coping with bad content. A test
 * describes a village with WithVillage, sets any saved numbers, calls Upgrades.Load, then usually
 * buys with TryBuyStep and reads back the coins, the save and the state. Entity takes a building's
 * first number, its step count and its prices. A saved number starts at the first number, rises by
 * one per step, and means complete at first plus steps. Saved numbers must be set before Load,
 * which reads and rewrites them.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Progression.Upgrades;
using Hearthmerge.Tests.Game.Core;
using static Hearthmerge.Tests.Game.Progression.ProgressionFixture;

namespace Hearthmerge.Tests.Game.Progression;

public sealed class VillageUpgradesTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no test sees the coins or
    /// save of another one's fixture.
    /// </summary>
    private readonly ProgressionFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void A_new_game_records_every_building_at_its_first_number()
    {
        _f.WithVillage(1, Entity(1, 2, 5, 10), Entity(3, 3, 5, 10, 15));

        _f.Upgrades.Load(freshVillage: false);

        Assert.Equal(new Dictionary<int, int> { [0] = 1, [1] = 3 }, _f.Saved);
        // Both buildings stand at their first numbers, so no step is done; the total is 2 + 3 = 5.
        Assert.Equal((0, 5), (_f.Upgrades.StepsDone, _f.Upgrades.TotalSteps));
    }

    [Fact]
    public void A_restored_save_is_clamped_per_building_and_rewritten_with_one_entry_each()
    {
        _f.WithVillage(1, Entity(1, 2, 5, 10), Entity(3, 3, 5, 10, 15), Entity(6, 1, 5));
        // Beyond the range (content cut the steps), below it, one missing, one key of a building that is gone.
        _f.Saved[0] = 9;
        _f.Saved[1] = 0;
        _f.Saved[7] = 4;

        _f.Upgrades.Load(freshVillage: false);

        // Building 0 is cut from 9 to 1 + 2 = 3, building 1 is raised from 0 to its first number
        // 3, and building 2 gets its first number 6. Key 7 matches no building and is dropped. The
        // two steps done are both building 0's.
        Assert.Equal(new Dictionary<int, int> { [0] = 3, [1] = 3, [2] = 6 }, _f.Saved);
        Assert.Equal(2, _f.Upgrades.StepsDone);
        Assert.False(_f.Upgrades.IsVillageComplete);
    }

    [Fact]
    public void A_village_change_starts_every_building_afresh_whatever_was_saved()
    {
        _f.WithVillage(2, Entity(1, 2, 5, 10));
        _f.Village = 2;
        _f.Saved[0] = 3;
        // The flag is static, so it outlives the upgrades object; Load has to clear it once the
        // new village is set up.
        GlobalProperties.ChangingVillage = true;

        _f.Upgrades.Load(freshVillage: true);

        Assert.Equal(1, _f.Saved[0]);
        Assert.False(GlobalProperties.ChangingVillage);
    }

    [Fact]
    public void Each_step_costs_the_next_price_and_the_last_one_completes_the_building()
    {
        _f.WithVillage(1, Entity(1, 3, 5, 10, 20));
        _f.Upgrades.Load(false);
        _f.Coins = 100;

        var paid = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            int before = _f.Coins;
            Assert.Equal(UpgradeResult.Bought, _f.Upgrades.TryBuyStep(0));
            paid.Add(before - _f.Coins);
        }

        Assert.Equal(new[] { 5, 10, 20 }, paid);
        // Three steps take the saved number from 1 to 1 + 3 = 4, which is complete. No step is
        // left to price then, so ShownPrice stays at the last price paid.
        Assert.True(_f.Upgrades.Get(0)!.State.IsComplete);
        Assert.Equal(4, _f.Saved[0]);
        Assert.Equal(20, _f.Upgrades.Get(0)!.ShownPrice);
        Assert.Equal(UpgradeResult.AlreadyComplete, _f.Upgrades.TryBuyStep(0));
        // 100 - (5 + 10 + 20) = 65: the refused fourth attempt takes nothing.
        Assert.Equal(65, _f.Coins);
        Assert.True(_f.Upgrades.IsVillageComplete);
    }

    [Fact]
    public void Whoever_hears_the_coins_leave_already_sees_the_step_taken()
    {
        // The build button recounts on every coin change; the last step of a village must count as bought.
        _f.WithVillage(1, Entity(1, 2, 5, 10));
        _f.Upgrades.Load(false);
        _f.Coins = 100;
        var heard = new List<(int Affordable, bool Complete)>();
        _f.Data.Player.PlayerResources.Tokens.AddListener(_ =>
            heard.Add((_f.Upgrades.CountAffordableOpen(), _f.Upgrades.IsVillageComplete)));

        _f.Upgrades.TryBuyStep(0);
        _f.Upgrades.TryBuyStep(0);

        // After the first purchase 95 coins cover the next price of 10, so one building is
        // affordable. At the second coin change nothing is left to buy and the village is
        // complete. If the coins left before the step was recorded, the listener would hear stale
        // values here.
        Assert.Equal(new[] { (1, false), (0, true) }, heard);
    }

    [Fact]
    public void A_refused_step_leaves_the_building_where_it_was()
    {
        _f.WithVillage(1, Entity(1, 2, 5, 10));
        _f.Upgrades.Load(false);
        _f.Coins = 4;

        Assert.Equal(UpgradeResult.NotEnoughCoins, _f.Upgrades.TryBuyStep(0));

        Assert.Equal((1, 0, 4), (_f.Saved[0], _f.Upgrades.StepsDone, _f.Coins));
        Assert.Equal(5, _f.Upgrades.Get(0)!.NextPrice);
    }

    [Fact]
    public void Two_quick_taps_with_coins_for_one_step_buy_one_step_and_refuse_the_other()
    {
        // The step is paid at the tap, so the second tap sees the coins already gone.
        _f.WithVillage(2, Entity(1, 2, 30, 30), Entity(3, 2, 30, 30));
        _f.Village = 2;
        _f.Upgrades.Load(false);
        _f.Coins = 40;

        var first = _f.Upgrades.TryBuyStep(0);
        var second = _f.Upgrades.TryBuyStep(1);

        Assert.Equal((UpgradeResult.Bought, UpgradeResult.NotEnoughCoins), (first, second));
        Assert.Equal(10, _f.Coins);
        Assert.Equal(new Dictionary<int, int> { [0] = 2, [1] = 3 }, _f.Saved);
        Assert.Equal(1, _f.Data.Prefs.GetUpgradesCounter());
    }

    /// <summary>
    /// The number of open buildings equals the village number up to three: village 7 still opens
    /// only three. Complete buildings are skipped and not counted, so with 0 and 2 done the open
    /// ones are 1, 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(1, new int[0], new[] { 0 })]
    [InlineData(1, new[] { 0 }, new[] { 1 })]
    [InlineData(2, new int[0], new[] { 0, 1 })]
    [InlineData(2, new[] { 1 }, new[] { 0, 2 })]
    [InlineData(3, new int[0], new[] { 0, 1, 2 })]
    [InlineData(7, new[] { 0, 2 }, new[] { 1, 3, 4 })]
    public void Only_the_first_buildings_not_yet_complete_are_open(int village, int[] complete, int[] open)
    {
        var entities = Enumerable.Range(0, 5).Select(i => Entity(1 + 2 * i, 1, 5)).ToArray();
        _f.WithVillage(village, entities);
        _f.Village = village;
        // Building i starts at 1 + 2i and has one step, so adding 1 makes it complete. Building 2,
        // for example, is saved as 5 when open to buy and 6 when done.
        foreach (int i in Enumerable.Range(0, 5)) _f.Saved[i] = 1 + 2 * i + (complete.Contains(i) ? 1 : 0);
        _f.Upgrades.Load(false);

        Assert.Equal(open, Enumerable.Range(0, 5).Where(_f.Upgrades.IsOpen));

        // The switch lifts the limit on how many buildings are open, but complete ones stay
        // closed. It is read at each IsOpen call, with no new Load.
        GlobalProperties.EnableAllUpgradableItems.Value = true;
        Assert.Equal(Enumerable.Range(0, 5).Except(complete), Enumerable.Range(0, 5).Where(_f.Upgrades.IsOpen));
    }

    [Fact]
    public void Upgrade_events_mark_a_buildings_first_and_last_steps_only()
    {
        _f.WithVillage(3, Entity(1, 1, 1), Entity(2, 3, 1, 1, 1));
        _f.Village = 3;
        _f.Upgrades.Load(false);
        _f.Coins = 10;

        _f.Upgrades.TryBuyStep(0);
        for (int i = 0; i < 3; i++) _f.Upgrades.TryBuyStep(1);

        var upgrades = _f.Data.Analytics.Events.Where(e => e.Name == VillageUpgrades.VillageUpgradeEvent)
            .Select(e => ((int)e.Parameters[2].Value!, (int)e.Parameters[3].Value!, (string)e.Parameters[4].Value!));
        // The number reported is the one before the step is taken. Building 0 has a single step,
        // which is both first and last and so sends two events. Building 1 goes through 2, 3 and
        // 4, and its middle step sends none.
        Assert.Equal(new[] { (1, 10, "min"), (1, 10, "max"), (2, 20, "min"), (4, 20, "max") }, upgrades);
        Assert.Single(_f.Data.Analytics.Names, VillageUpgrades.FirstOrderEvent);
        Assert.Equal(4, _f.Data.Analytics.Names.Count(n => n == VillageUpgrades.UpgradesCounterEvent));
    }

    [Fact]
    public void Broken_content_is_logged_and_still_lets_the_village_be_finished()
    {
        // Fewer prices than steps and a negative price; a village the content does not know.
        _f.WithVillage(1, Entity(1, 3, 4, -2));
        _f.Upgrades.Load(false);
        _f.Coins = 20;

        // The purchases run as the assertion enumerates the sequence. The first step costs 4; the
        // negative price and the missing one both count as 0, so no step gives coins back or
        // blocks the village.
        Assert.Equal(new[] { 4, 0, 0 }, Enumerable.Range(0, 3).Select(_ =>
        {
            int before = _f.Coins;
            _f.Upgrades.TryBuyStep(0);
            return before - _f.Coins;
        }));
        Assert.True(_f.Upgrades.IsVillageComplete);
        Assert.Equal(2, _f.Data.Errors.Count());

        _f.Village = 9;
        _f.Upgrades.Load(true);
        Assert.Empty(_f.Upgrades.Entities);
        // A village without buildings must not pass as complete merely because nothing in it is
        // left to do.
        Assert.False(_f.Upgrades.IsVillageComplete);
    }
}
