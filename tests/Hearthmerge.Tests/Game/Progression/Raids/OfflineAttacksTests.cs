using Hearthmerge.Game.Progression.Shields;
using Hearthmerge.Tests.Game.Board.Rules;

namespace Hearthmerge.Tests.Game.Progression.Raids;

/// <summary>The walk through the hours away, fed its stamp, clock, shields, coins and rolls by hand.</summary>
public sealed class OfflineAttacksTests
{
    private const int Now = 200_000_000;
    private const int Hour = OfflineAttacks.SecondsPerHour;

    /// <summary>Every roll lands: each hour brings its attack.</summary>
    private sealed class AlwaysAttack : Hearthmerge.Game.Data.Content.IRandomRange
    {
        public int Drawn { get; private set; }
        public int Range(int min, int max)
        {
            Drawn++;
            return min;
        }
        public float Range(float min, float max) => min;
    }

    public static TheoryData<string, int, int, int, int[]> Cases => new()
    {
        // name, seconds away (or a stamp below 0), shields, coins, report
        { "never stamped", -1, 0, 1000, [] },
        { "59 minutes away", Hour - 60, 0, 1000, [] },
        { "clock set back a day", -24 * Hour, 0, 1000, [] },
        { "an hour with two shields", Hour, 2, 1000, [OfflineAttackReport.ShieldEntry] },
        { "30 hours, no shields", 30 * Hour, 0, 1000, [100, 90] },
        { "30 hours, three shields", 30 * Hour, 3, 1000, [-1, -1, -1, 100, 90] },
        { "fewer than ten coins", 30 * Hour, 0, 9, [0, 0] },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Each_hour_away_brings_its_attack_shields_take_them_and_thefts_stop_at_two(string name, int away, int shields,
        int coins, int[] expected)
    {
        int stamp = away == -1 ? OfflineAttacks.NeverStamped : Now - away;
        var report = OfflineAttacks.Walk(stamp, Now, shields, coins, new AlwaysAttack());
        Assert.True(expected.SequenceEqual(report.Entries), name + ": " + string.Join(",", report.Entries));
        Assert.Equal(expected.Count(e => e == OfflineAttackReport.ShieldEntry), report.ShieldsUsed);
        Assert.Equal(expected.Where(e => e > 0).Sum(), report.CoinsStolen);
    }

    [Fact]
    public void A_third_theft_ends_the_walk_there_and_no_hour_after_it_is_rolled()
    {
        var rolls = new AlwaysAttack();
        OfflineAttacks.Walk(Now - 30 * Hour, Now, 0, 1000, rolls);
        // Two thefts, then the third attack's roll ends it.
        Assert.Equal(3, rolls.Drawn);
    }

    [Fact]
    public void The_chance_grows_five_points_an_hour()
    {
        // Hour 1 needs a roll under 5, hour 2 under 10, hour 3 under 15: 5, 9 and 15 give one attack, in hour 2.
        var report = OfflineAttacks.Walk(Now - 3 * Hour, Now, 1, 1000, new QueuedRandom(5, 9, 15));
        Assert.Equal([OfflineAttackReport.ShieldEntry], report.Entries);
    }

    [Fact]
    public void A_developer_hour_count_replaces_the_time_away()
    {
        var report = OfflineAttacks.Walk(Now, Now, 0, 1000, new AlwaysAttack(), debugHours: 2);
        Assert.Equal([100, 90], report.Entries);
    }
}
