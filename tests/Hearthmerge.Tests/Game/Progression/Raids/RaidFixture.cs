/*
 * Supplies raid tests with a VillageRaid over three small villages and with repeatable random
 * rolls. The constructor fills the village, point and coin lists with matching ids, sets the
 * player's village and only then creates the raid on the shared data layer. Tests pass in the
 * source of rolls, change coins and shields through the properties, and act on Raid itself.
 */
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Progression.Raids;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Progression.Raids;

/// <summary>Seeded rolls, for rules that must hold whatever is drawn.</summary>
internal sealed class SeededRandom(int seed) : IRandomRange
{
    private readonly Random _random = new(seed);
    /// <summary>
    /// The upper bound is excluded: Range(0, 4) gives 0 to 3, and equal bounds give that bound.
    /// </summary>
    public int Range(int min, int max) => _random.Next(min, max);
    public float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);
}

/// <summary>The raid rules over the data layer and three villages of content.</summary>
internal sealed class RaidFixture
{
    /// <summary>
    /// Row v - 1 belongs to village v, so the default village 2 pays 16 to 64. The number of rows
    /// also sets how many villages are built.
    /// </summary>
    public static readonly int[][] CoinRows = [[8, 12, 16, 24, 32], [16, 24, 32, 48, 64], [26, 39, 52, 78, 104]];

    public RaidFixture(IRandomRange random, int village = 2)
    {
        var villages = new VillageData();
        var points = new AttackEntityList();
        var coins = new VillageAttackCoins();
        for (int v = 1; v <= CoinRows.Length; v++)
        {
            villages.Villages.Add(new Village { VillageID = v });
            var record = new AttackVillage { VillageID = v.ToString(System.Globalization.CultureInfo.InvariantCulture) };
            // Points stand in a row, a tenth apart from 0, so no two share a place.
            for (int p = 0; p < VillageRaid.PointCount; p++) record.AttackEntities.Add(new AttackEntity { XCoordinate = 0.1f * p, YCoordinate = 0.5f });
            points.Villages.Add(record);
            coins.VillageCoins.Add(new VillageCoins { VillageID = v, AttackPointCoins = CoinRows[v - 1].ToList() });
        }
        Data.State.ThemeState.Village.Value = village;
        Raid = new VillageRaid(Data.State, Data.Player, Data.Prefs, Data.Analytics, villages, points, coins, Data.SaveManager, Data.Log, random);
    }

    /// <summary>
    /// Initialized before the constructor body runs, which is why the body can already use it.
    /// </summary>
    public DataFixture Data { get; } = new();
    public VillageRaid Raid { get; }

    public int Coins
    {
        get => Data.Player.PlayerResources.Tokens.Value;
        set => Data.Player.PlayerResources.Tokens.Value = value;
    }

    public bool ShieldsUnlocked
    {
        set => Data.Player.PlayerInfo.IsShieldUnlocked = value;
    }

    /// <summary>
    /// Gives the lowest index whose gold meets the condition, such as g =&gt; g == 0 for an empty
    /// point. It throws when no point does, so the rolls must provide one.
    /// </summary>
    public int PointWith(Func<int, bool> gold) => Enumerable.Range(0, VillageRaid.PointCount).First(p => gold(Raid.PointGold[p]));
}
