/*
 * Tests the village raid, in which a shovel of level 3, 4 or 5 buys 1, 2 or 4 digs among points
 * that hide coins. Each test builds a RaidFixture with a seeded or queued random source, starts
 * the raid with TryBegin and digs points by index. It then ends the raid with Finish, or with
 * Land, which also uses up the digs that are left. The checks cover the digs left, the coins paid,
 * the save gate that is held while a raid runs, and the counters and analytics event written at
 * the end.
 */
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Progression.Raids;
using Hearthmerge.Tests.Game.Board.Rules;

namespace Hearthmerge.Tests.Game.Progression.Raids;

public sealed class VillageRaidTests
{
    [Theory]
    [InlineData(3, 1)]
    [InlineData(4, 2)]
    [InlineData(5, 4)]
    public void A_shovel_gives_its_digs_and_not_one_more(int level, int digs)
    {
        var f = new RaidFixture(new SeededRandom(level));
        Assert.True(f.Raid.TryBegin(level));
        Assert.Equal(digs, f.Raid.Lives);
        int dug = 0;
        // Tries every point, more than any shovel has digs for, so the count shows both that all
        // digs work and that the extra ones are refused.
        for (int point = 0; point < VillageRaid.PointCount; point++)
            if (f.Raid.Dig(point) != DigOutcome.Refused) dug++;
        Assert.Equal(digs, dug);
        Assert.Equal(0, f.Raid.Lives);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(6)]
    public void A_shovel_level_without_digs_is_refused_and_nothing_starts(int level)
    {
        var f = new RaidFixture(new SeededRandom(1));
        Assert.False(f.Raid.TryBegin(level));
        Assert.False(f.Raid.IsRunning);
        Assert.False(f.Data.Gate.IsHeld);
        // With no raid running, a dig is answered with Refused and does not throw.
        Assert.Equal(DigOutcome.Refused, f.Raid.Dig(0));
    }

    [Fact]
    public void A_second_raid_is_refused_while_one_runs_and_a_point_digs_once()
    {
        var f = new RaidFixture(new SeededRandom(7));
        Assert.True(f.Raid.TryBegin(5));
        Assert.False(f.Raid.TryBegin(3));
        // The refused level 3 shovel must leave the running raid alone: 4 digs remain, not the 1
        // it would have given.
        Assert.Equal(4, f.Raid.Lives);
        Assert.NotEqual(DigOutcome.Refused, f.Raid.Dig(2));
        Assert.Equal(DigOutcome.Refused, f.Raid.Dig(2));
        // Only the first dig at point 2 cost anything, 4 - 1 = 3, so a repeated tap is free.
        Assert.Equal(3, f.Raid.Lives);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void The_four_coins_of_the_players_own_village_lie_on_four_points_and_one_point_is_empty(int playerVillage)
    {
        // Layouts are random, so forty seeds are tried for each village to show the rule does not
        // hang on one lucky draw.
        for (int seed = 0; seed < 40; seed++)
        {
            var f = new RaidFixture(new SeededRandom(seed), playerVillage);
            Assert.True(f.Raid.TryBegin(4));
            // Rows are indexed from zero and villages from one, so village 1 reads row 0.
            var row = RaidFixture.CoinRows[playerVillage - 1];
            // Both sides are sorted because the draw decides which point gets which value; only
            // the set of four amounts is fixed.
            Assert.Equal(row.Take(4).Order(), f.Raid.PointGold.Where(g => g > 0).Order());
            Assert.Equal(1, f.Raid.PointGold.Count(g => g == 0));
            Assert.Equal(row.Take(4).Sum(), f.Raid.OwnerTotal);
            Assert.EndsWith(VillageRaid.TreasureSuffix, f.Raid.OwnerName);
            Assert.InRange(f.Raid.Village, 1, 3);
        }
    }

    [Fact]
    public void Each_dig_pays_its_coins_at_once_and_the_empty_point_pays_nothing()
    {
        var f = new RaidFixture(new SeededRandom(3));
        // A balance that is not zero shows that a dig adds to the coins and does not overwrite
        // them.
        f.Coins = 10;
        Assert.True(f.Raid.TryBegin(5));
        int rich = f.PointWith(g => g > 0);
        int gold = f.Raid.PointGold[rich];
        Assert.Equal(DigOutcome.Coins, f.Raid.Dig(rich));
        Assert.Equal(10 + gold, f.Coins);
        Assert.Equal(DigOutcome.Empty, f.Raid.Dig(f.PointWith(g => g == 0)));
        // The empty point spends a dig but leaves the balance where the rich point put it.
        Assert.Equal(10 + gold, f.Coins);
        Assert.Equal(gold, f.Raid.CoinsWon);
    }

    // Rolls: the village, four points and four coin indexes, the owner, then one per dig.
    private static QueuedRandom RollsWithDigs(params int[] digs) => new([0, 0, 0, 0, 0, 0, 0, 0, 0, 0, .. digs]);

    /// <summary>
    /// Both cases dig with the same roll of 0, so only the unlocked flag decides between coins and
    /// a shield.
    /// </summary>
    [Theory]
    [InlineData(false, DigOutcome.Coins)]
    [InlineData(true, DigOutcome.Shield)]
    public void A_low_roll_hits_a_shield_only_once_the_player_has_had_one(bool unlocked, DigOutcome expected)
    {
        var f = new RaidFixture(RollsWithDigs(0));
        f.ShieldsUnlocked = unlocked;
        f.Coins = 0;
        Assert.True(f.Raid.TryBegin(4));
        // The first points and coin indexes drawn: point 0 holds the first coin value.
        Assert.Equal(expected, f.Raid.Dig(0));
        // With the flag off, the dig pays the first value of the second coin row; a shield pays 0.
        Assert.Equal(expected == DigOutcome.Coins ? RaidFixture.CoinRows[1][0] : 0, f.Coins);
        // A level 4 shovel has 2 digs and either outcome spends one, leaving 1.
        Assert.Equal(1, f.Raid.Lives);
    }

    [Fact]
    public void A_shield_hit_spends_its_dig_at_the_tap_so_a_one_dig_shovel_cannot_dig_again_while_it_plays()
    {
        var f = new RaidFixture(RollsWithDigs(0));
        f.ShieldsUnlocked = true;
        Assert.True(f.Raid.TryBegin(3));
        Assert.Equal(DigOutcome.Shield, f.Raid.Dig(0));
        Assert.Equal(0, f.Raid.Lives);
        // The other points are still undug, so having no digs left is the only reason for these
        // refusals.
        for (int point = 1; point < VillageRaid.PointCount; point++) Assert.Equal(DigOutcome.Refused, f.Raid.Dig(point));
        Assert.Equal(0, f.Raid.Lives);
    }

    [Fact]
    public void The_result_counts_the_shovel_and_the_coins_and_reports_the_raid_once()
    {
        var f = new RaidFixture(new SeededRandom(5));
        Assert.True(f.Raid.TryBegin(4));
        f.Raid.Dig(f.PointWith(g => g > 0));
        f.Raid.Dig(f.PointWith(g => g == 0));
        int won = f.Raid.CoinsWon;
        Assert.True(f.Raid.Finish());
        // The second call returns false and must not count or report again; the checks below would
        // otherwise see a counter of 2 or two events.
        Assert.False(f.Raid.Finish());
        Assert.Equal(1, f.Data.Prefs.GetShovelsLevel4UsedOnVillage());
        Assert.Equal(0, f.Data.Prefs.GetShovelsLevel3UsedOnVillage());
        Assert.Equal(won, f.Data.Prefs.GetCoinsStolenOnVillage());
        var sent = Assert.Single(f.Data.Analytics.Events, e => e.Name == VillageRaid.AttackVillageEvent);
        // The order of the parameters matters here, since the checks below read the coins at index
        // 3 and the shovel at the end.
        Assert.Equal(["village", "day", "sessions", "stolen_coins", "shovel_used"], sent.Parameters.Select(p => p.Key));
        Assert.Equal("level_4", sent.Parameters[^1].Value);
        Assert.Equal(won.ToString(System.Globalization.CultureInfo.InvariantCulture), sent.Parameters[3].Value);
    }

    [Fact]
    public void A_raid_that_wins_nothing_still_counts_its_shovel()
    {
        // Every dig of the two hits a shield.
        var f = new RaidFixture(RollsWithDigs(0, 0));
        f.ShieldsUnlocked = true;
        Assert.True(f.Raid.TryBegin(4));
        f.Raid.Dig(0);
        f.Raid.Dig(1);
        Assert.True(f.Raid.Finish());
        Assert.Equal(0, f.Raid.CoinsWon);
        Assert.Equal(1, f.Data.Prefs.GetShovelsLevel4UsedOnVillage());
    }

    [Fact]
    public void Saving_stands_still_from_the_shovels_leaving_until_the_result_and_leaving_the_app_digs_what_is_left()
    {
        var f = new RaidFixture(new SeededRandom(11));
        f.Coins = 0;
        Assert.True(f.Raid.TryBegin(5));
        Assert.True(f.Data.Gate.IsHeldBy(SaveHoldOwners.VillageRaid));
        f.Raid.Dig(0);

        // Land digs the 3 remaining times by itself and finishes the raid, so nothing here calls
        // Finish.
        f.Raid.Land();

        Assert.False(f.Raid.IsRunning);
        Assert.False(f.Data.Gate.IsHeld);
        Assert.Equal(0, f.Raid.Lives);
        // One dig by hand and three by Land make four different points, which shows that Land
        // skips the one already dug.
        Assert.Equal(4, Enumerable.Range(0, VillageRaid.PointCount).Count(f.Raid.IsDug));
        Assert.Equal(f.Raid.CoinsWon, f.Coins);
        Assert.Equal(1, f.Data.Prefs.GetShovelsLevel5UsedOnVillage());
    }
}
