using System.Globalization;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Progression.Upgrades;

/// <summary>
/// The upgrade rules of the current village: which buildings it has and where each stands, which are open
/// for upgrading, and the purchase of a step. A step is paid and recorded in the tap itself, so two quick
/// taps can never share one price and no save can land between the coins leaving and the step counting;
/// the views only animate what has already happened.
/// </summary>
public sealed class VillageUpgrades
{
    public const string VillageUpgradeEvent = "progression.village_upgrade";
    public const string FirstOrderEvent = "Complete_1st_order";
    public const string UpgradesCounterEvent = "upgrades_completed_counter";

    private readonly GameState _state;
    private readonly UpgradableEntityList _content;
    private readonly PlayerData _player;
    private readonly PrefsHelper _prefs;
    private readonly IAnalytics _analytics;
    private readonly ILog _log;
    private readonly List<EntityUpgrade> _entities = new();

    public VillageUpgrades(GameState state, UpgradableEntityList content, PlayerData player, PrefsHelper prefs,
        IAnalytics analytics, ILog log)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _content = content ?? throw new ArgumentNullException(nameof(content));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The buildings are built again from scratch (a load or a village change).</summary>
    public event Action? Loaded;

    /// <summary>A step was paid and recorded; the view of that building animates it.</summary>
    public event Action<EntityUpgrade>? StepBought;

    public int Village => _state.ThemeState.Village.Value;

    /// <summary>The village whose buildings are loaded; 0 before the first load.</summary>
    public int LoadedVillage { get; private set; }

    public IReadOnlyList<EntityUpgrade> Entities => _entities;

    public int TotalSteps => _entities.Sum(e => e.State.Steps);

    public int StepsDone => _entities.Sum(e => e.State.StepsDone);

    public bool IsVillageComplete => TotalSteps > 0 && StepsDone == TotalSteps;

    public int Coins => _player.PlayerResources.Tokens.Value;

    /// <summary>
    /// Builds the current village's buildings. A fresh village (a new village, or a game without saved
    /// buildings) starts every building at its first number; otherwise each saved number is restored by
    /// position, clamped to the building's range. The saved dictionary is then written afresh, so it holds
    /// exactly one entry per building whatever the save held before.
    /// </summary>
    public void Load(bool freshVillage)
    {
        _entities.Clear();
        LoadedVillage = Village;
        string id = LoadedVillage.ToString(CultureInfo.InvariantCulture);
        var village = _content.Villages.Find(v => string.Equals(v.VillageID, id, StringComparison.Ordinal));
        if (village == null) _log.Error($"@@@ No upgradable entities for village {id}");
        var saved = _state.ThemeState.EntityUpgradeStates ?? new Dictionary<int, int>();
        var list = village?.UpgradableEntities ?? new List<UpgradableEntity>();
        for (int i = 0; i < list.Count; i++)
        {
            var entity = EntityUpgrade.FromContent(i, list[i], _log);
            int? restored = !freshVillage && saved.TryGetValue(i, out int u) ? u : null;
            entity.State = UpgradeState.Restore(entity.State.First, entity.State.Steps, restored);
            _entities.Add(entity);
        }
        Record();
        if (freshVillage) GlobalProperties.ChangingVillage = false;
        Loaded?.Invoke();
    }

    public EntityUpgrade? Get(int index) => index >= 0 && index < _entities.Count ? _entities[index] : null;

    /// <summary>
    /// Village 1 opens one building at a time, village 2 two, later villages three: always the first ones of
    /// the list that are not complete. The developer switch opens every building.
    /// </summary>
    public bool IsOpen(int index)
    {
        var target = Get(index);
        if (target == null || target.State.IsComplete) return false;
        if (GlobalProperties.EnableAllUpgradableItems.Value) return true;
        int limit = Math.Min(Village, GlobalConstants.UnlockedMaxUpgradableEntities);
        int open = 0;
        foreach (var entity in _entities)
        {
            if (open >= limit) return false;
            if (entity.State.IsComplete) continue;
            if (entity.Index == index) return true;
            open++;
        }
        return false;
    }

    public bool CanAfford(int index) => Get(index) is { State.IsComplete: false } e && Coins >= e.NextPrice;

    /// <summary>The open buildings whose next step the coins cover; the work-area button shows this count.</summary>
    public int CountAffordableOpen() => _entities.Count(e => IsOpen(e.Index) && CanAfford(e.Index));

    /// <summary>Checks the price, spends it and records the step, all at once; refuses and changes nothing otherwise.</summary>
    public UpgradeResult TryBuyStep(int index)
    {
        var entity = Get(index);
        if (entity == null) return UpgradeResult.UnknownEntity;
        if (entity.State.IsComplete) return UpgradeResult.AlreadyComplete;
        int price = entity.NextPrice;
        var before = entity.State;
        // Moved on before the coins leave: whoever hears the coins change (the build button's count) must
        // already see this step taken, or it counts the step just bought as still to buy.
        entity.State = before.Advance();
        Record();
        if (!_player.TryDecrementTokens(price))
        {
            entity.State = before;
            Record();
            return UpgradeResult.NotEnoughCoins;
        }
        _log.Info($"@@@ Upgrade entity {index.ToString(CultureInfo.InvariantCulture)} to {entity.State.Current.ToString(CultureInfo.InvariantCulture)} for {price.ToString(CultureInfo.InvariantCulture)}");
        _prefs.IncrementUpgradesCounter();
        _prefs.IncrementFirstSessionUpgrades();
        SendStepAnalytics(entity, before);
        StepBought?.Invoke(entity);
        return UpgradeResult.Bought;
    }

    /// <summary>Writes every building's current number under its position; memory only, the save loop stores it.</summary>
    public void Record()
    {
        var states = _state.ThemeState.EntityUpgradeStates ??= new Dictionary<int, int>();
        states.Clear();
        foreach (var entity in _entities) states[entity.Index] = entity.State.Current;
    }

    private void SendStepAnalytics(EntityUpgrade entity, UpgradeState before)
    {
        int counter = _prefs.GetUpgradesCounter();
        // A one-step building is both its first and its last step, so it reports both, "min" first.
        if (before.Current == before.First) SendVillageUpgrade(entity, counter, "min");
        if (before.Current == before.Final - 1) SendVillageUpgrade(entity, counter, "max");
        if (counter == 1) _analytics.SetEventWithNoParameters(FirstOrderEvent);
        _analytics.SetEventWithParams(UpgradesCounterEvent, [new("value", counter)]);
    }

    private void SendVillageUpgrade(EntityUpgrade entity, int counter, string level) =>
        _analytics.SetEventWithParams(VillageUpgradeEvent,
        [
            new("village", Village.ToString(CultureInfo.InvariantCulture)),
            new("day", _prefs.GetDaysSinceStart().ToString(CultureInfo.InvariantCulture)),
            new("upgrade_counter", counter),
            new("upgrade", entity.UpgradeItemId),
            new("level", level),
            new("sessions", _prefs.GetSessions()),
        ]);
}
