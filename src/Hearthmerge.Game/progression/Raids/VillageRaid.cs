using System.Globalization;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Progression.Raids;

/// <summary>
/// The rules of one raid, apart from its screens: the digs a shovel gives, the coins hidden under the points, the
/// owner, each dig paid as it lands, and the result counted once. Saving stands still from the moment the shovel
/// leaves the board until the result is counted, and leaving the app digs whatever is left, so a save never holds
/// the shovel gone without its raid.
/// </summary>
public sealed class VillageRaid
{
    public const int PointCount = 5;
    public const int CoinPoints = 4;
    public const int ShieldChance = 20;
    public const string TreasureSuffix = "'s Treasure";
    public const string AttackVillageEvent = "attack_village";
    public const string CoinsReason = "attack_village";
    public const string CoinsCurrency = "free";

    private static readonly int[] DigsByLevel = [1, 2, 4];

    private readonly GameState _state;
    private readonly PlayerData _player;
    private readonly PrefsHelper _prefs;
    private readonly IAnalytics _analytics;
    private readonly VillageData _villages;
    private readonly AttackEntityList _points;
    private readonly VillageAttackCoins _coins;
    private readonly SaveManager _saves;
    private readonly ILog _log;
    private readonly IRandomRange _random;
    private readonly int[] _gold = new int[PointCount];
    private readonly bool[] _dug = new bool[PointCount];
    private bool _holdsSave;

    public VillageRaid(GameState state, PlayerData player, PrefsHelper prefs, IAnalytics analytics, VillageData villages,
        AttackEntityList points, VillageAttackCoins coins, SaveManager saves, ILog log, IRandomRange? random = null)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _villages = villages ?? throw new ArgumentNullException(nameof(villages));
        _points = points ?? throw new ArgumentNullException(nameof(points));
        _coins = coins ?? throw new ArgumentNullException(nameof(coins));
        _saves = saves ?? throw new ArgumentNullException(nameof(saves));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _random = random ?? SharedRandomRange.Instance;
    }

    /// <summary>A raid is under way: from the shovel leaving the board until its result is counted.</summary>
    public bool IsRunning { get; private set; }

    public int ShovelLevel { get; private set; }

    /// <summary>Digs the shovel gave.</summary>
    public int Digs { get; private set; }

    /// <summary>Digs left; taken at the tap, so no point can be dug while a shield hit plays.</summary>
    public int Lives { get; private set; }

    /// <summary>The raided village.</summary>
    public int Village { get; private set; }

    public int CoinsWon { get; private set; }

    public int OwnerIndex { get; private set; }

    public string OwnerName => MadeUpNames.All[OwnerIndex] + TreasureSuffix;

    public string OwnerPicture => MadeUpNames.PictureOf(OwnerIndex);

    /// <summary>All the coins the owner's points hide.</summary>
    public int OwnerTotal => _gold.Sum();

    public IReadOnlyList<int> PointGold => _gold;

    /// <summary>Dig-point positions as fractions of the screen, for the points the village has.</summary>
    public IReadOnlyList<AttackEntity> PointPositions { get; private set; } = Array.Empty<AttackEntity>();

    public bool IsDug(int point) => point >= 0 && point < PointCount && _dug[point];

    /// <summary>The digs a shovel of <paramref name="level"/> gives; 0 for a level that carries no raid.</summary>
    public static int DigsFor(int level) => level >= 3 && level - 3 < DigsByLevel.Length ? DigsByLevel[level - 3] : 0;

    /// <summary>
    /// Starts a raid for a shovel of <paramref name="shovelLevel"/>; refused (nothing changes) for a level without
    /// digs, while one runs, or when no village can be raided. The caller takes the shovel off the board only after a yes.
    /// </summary>
    public bool TryBegin(int shovelLevel, int villageNumber = 0)
    {
        int digs = DigsFor(shovelLevel);
        if (digs == 0)
        {
            _log.Warning("Raid: a level " + shovelLevel.ToString(CultureInfo.InvariantCulture) + " shovel carries no raid");
            return false;
        }
        if (IsRunning) return false;
        int village = villageNumber > 0 ? villageNumber : DrawVillage();
        var record = RecordOf(village);
        if (record == null)
        {
            _log.Error("Raid: village " + village.ToString(CultureInfo.InvariantCulture) + " has no dig points");
            return false;
        }

        IsRunning = true;
        ShovelLevel = shovelLevel;
        Digs = Lives = digs;
        Village = village;
        CoinsWon = 0;
        PointPositions = record.AttackEntities.Take(PointCount).ToList();
        SetCoinsOnPoints();
        OwnerIndex = _random.Range(0, MadeUpNames.All.Count);
        _saves.StopSavingData(true, SaveHoldOwners.VillageRaid);
        _holdsSave = true;
        return true;
    }

    /// <summary>One tap on <paramref name="point"/>: the dig is spent at once, and coins are paid at once.</summary>
    public DigOutcome Dig(int point)
    {
        if (!IsRunning || Lives <= 0 || point < 0 || point >= PointCount || _dug[point]) return DigOutcome.Refused;
        _dug[point] = true;
        Lives--;
        if (_random.Range(0, 100) < ShieldChance && _player.PlayerInfo.IsShieldUnlocked) return DigOutcome.Shield;
        int gold = _gold[point];
        if (gold <= 0) return DigOutcome.Empty;
        _player.IncrementTokens(gold, false, CoinsCurrency, CoinsReason);
        CoinsWon += gold;
        return DigOutcome.Coins;
    }

    /// <summary>
    /// The result: the shovel and the coins counted, the raid reported, saving free again. Once per raid; the
    /// digs left are dug first, so the result always follows every dig the shovel gave.
    /// </summary>
    public bool Finish()
    {
        if (!IsRunning) return false;
        DigWhatIsLeft();
        IsRunning = false;
        switch (ShovelLevel)
        {
            case 5: _prefs.SaveShovelsLevel5UsedOnVillage(_prefs.GetShovelsLevel5UsedOnVillage() + 1); break;
            case 4: _prefs.SaveShovelsLevel4UsedOnVillage(_prefs.GetShovelsLevel4UsedOnVillage() + 1); break;
            case 3: _prefs.SaveShovelsLevel3UsedOnVillage(_prefs.GetShovelsLevel3UsedOnVillage() + 1); break;
        }
        _prefs.IncrementCoinsStolenOnVillage(CoinsWon);
        _analytics.SetEventWithParams(AttackVillageEvent,
        [
            new("village", _state.ThemeState.Village.Value.ToString(CultureInfo.InvariantCulture)),
            new("day", _prefs.GetDaysSinceStart()),
            new("sessions", _prefs.GetSessions()),
            new("stolen_coins", CoinsWon.ToString(CultureInfo.InvariantCulture)),
            new("shovel_used", "level_" + ShovelLevel.ToString(CultureInfo.InvariantCulture)),
        ]);
        ReleaseSave();
        return true;
    }

    /// <summary>The app is leaving or pausing mid-raid: the raid ends here, so its save holds the coins of every dig.</summary>
    public void Land() => Finish();

    private void DigWhatIsLeft()
    {
        for (int point = 0; point < PointCount && Lives > 0; point++)
            if (!_dug[point]) Dig(point);
    }

    private void SetCoinsOnPoints()
    {
        Array.Clear(_gold);
        Array.Clear(_dug);
        int playerVillage = _state.ThemeState.Village.Value;
        var row = _coins.VillageCoins.Find(c => c.VillageID == playerVillage)?.AttackPointCoins;
        if (row == null || row.Count < CoinPoints)
            _log.Error("Raid: village " + playerVillage.ToString(CultureInfo.InvariantCulture) + " has fewer than four raid coins");
        var points = Enumerable.Range(0, PointCount).ToList();
        var values = Enumerable.Range(0, CoinPoints).ToList();
        for (int i = 0; i < CoinPoints; i++)
        {
            int point = points[_random.Range(0, points.Count)];
            points.Remove(point);
            int value = values[_random.Range(0, values.Count)];
            values.Remove(value);
            _gold[point] = row != null && value < row.Count ? Math.Max(0, row[value]) : 0;
        }
    }

    /// <summary>Any village the content can show; villages without dig points are never drawn.</summary>
    private int DrawVillage()
    {
        var candidates = _villages.Villages.Select(v => v.VillageID).Where(id => RecordOf(id) != null).ToList();
        return candidates.Count == 0 ? 0 : candidates[_random.Range(0, candidates.Count)];
    }

    private AttackVillage? RecordOf(int village)
    {
        string id = village.ToString(CultureInfo.InvariantCulture);
        return _points.Villages.Find(v => string.Equals(v.VillageID, id, StringComparison.Ordinal));
    }

    private void ReleaseSave()
    {
        if (!_holdsSave) return;
        _holdsSave = false;
        _saves.StopSavingData(false, SaveHoldOwners.VillageRaid);
    }
}
