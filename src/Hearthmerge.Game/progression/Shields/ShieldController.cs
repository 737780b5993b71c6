/*
 * Keeps the shield counter current, records when the game was last running and charges the player
 * for attacks in the gap. GameInitialized adds the listeners, starts the stamp loop and, if
 * shields are unlocked, runs CalcAttacks. That passes the stored stamp and the present time to
 * OfflineAttacks.Walk, then applies the report to shields and tokens before the popup shows it.
 * The stamp must still be the previous run's at that point, so nothing may call Stamp earlier. The
 * listeners and the loop hang on _lifetime, which GameDispose ends.
 */
using System.Collections;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Progression.Shields;

/// <summary>
/// The shield counter and the attacks while the game was closed: the last-seen stamp every ten seconds, and from
/// the third village the attacks of the time away, worked out once at each start of the game scene.
/// </summary>
public sealed class ShieldController : GameController
{
    public const float StampPeriod = 10f;
    public const string TheftReason = "stole";
    public const string CounterFormat = "{0}/{1}";

    private readonly GameState _gameState;
    private readonly PlayerData _playerData;
    private readonly PrefsHelper _prefs;
    private readonly EngineHost _host;
    private readonly ILog _log;
    private readonly IRandomRange _random;
    private Lifetime? _lifetime;
    /// <summary>
    /// Holds the village listener alone, so that it can be ended at the unlock while the other
    /// listeners go on.
    /// </summary>
    private Lifetime? _lockedUntilVillage;
    private ShieldView? _shieldView;

    public ShieldController(ISignalBus signal, ViewModel viewModel, PopupViewModel popupViewModel, GameState gameState,
        PlayerData playerData, PrefsHelper prefs, EngineHost host, ILog log, IRandomRange? random = null)
        : base(signal, viewModel, popupViewModel)
    {
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _host = host ?? throw new ArgumentNullException(nameof(host));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _random = random ?? SharedRandomRange.Instance;
    }

    /// <summary>The last report worked out; empty when there was none.</summary>
    public OfflineAttackReport LastReport { get; private set; } = OfflineAttackReport.None;

    public static bool ShieldsUnlockedIn(int village) => village >= GlobalConstants.ShieldsUnlockAtVillage;

    protected override void GameInitialized()
    {
        // A child of the scene's lifetime while that is running, otherwise one that stands alone
        // until GameDispose ends it.
        _lifetime = AsyncProcessor.I?.SceneLifetime is { IsEnded: false } scene ? scene.CreateChild("shields") : new Lifetime("shields");
        _shieldView = ViewModel.Find(ShieldView.RegistryName) as ShieldView;
        _playerData.PlayerResources.Shields.AddListener(OnShieldsAmountChanged, _lifetime);
        GlobalProperties.DebugOfflineAttacks.AddListener(DebugCalcAttacks, _lifetime);
        // Called by hand so that the counter shows the amount already held, before any change
        // arrives.
        OnShieldsAmountChanged(_playerData.PlayerResources.Shields.Value);
        // The loop waits ten seconds before its first stamp, so CalcAttacks below still reads the
        // old one.
        _host.Routines.Start(CloseGameTimer(), _lifetime);

        if (ShieldsUnlockedIn(_gameState.ThemeState.Village.Value))
        {
            _shieldView?.SetActive(true);
            CalcAttacks(-1);
        }
        else
        {
            _shieldView?.SetActive(false);
            _lockedUntilVillage = _lifetime.CreateChild("shields locked");
            _gameState.ThemeState.Village.AddListener(OnVillageChanged, _lockedUntilVillage);
        }
    }

    protected override void GameDispose()
    {
        _lifetime?.End();
        _lifetime = null;
        _lockedUntilVillage = null;
        _shieldView = null;
    }

    /// <summary>Stamps the last-seen time, every ten seconds for as long as the scene runs.</summary>
    public IEnumerator CloseGameTimer()
    {
        // Has no exit of its own; the lifetime given to Routines.Start bounds it.
        while (true)
        {
            yield return Wait.Seconds(StampPeriod);
            Stamp();
        }
    }

    public void Stamp() => _prefs.CloseGameDataInSec.Value = Now();

    public void OnShieldsAmountChanged(int value)
    {
        // Set here but not cleared at 0, so spending the last shield leaves the flag on.
        if (value > 0) _playerData.PlayerInfo.IsShieldUnlocked = true;
        _shieldView?.SetCount(value, GlobalConstants.MaxShields);
    }

    /// <summary>
    /// Ignores villages below the unlock, then shows the counter and stops listening. No attacks
    /// are worked out here. The count is already current, because the shield listener also runs
    /// while the view is hidden.
    /// </summary>
    public void OnVillageChanged(int value)
    {
        if (!ShieldsUnlockedIn(value)) return;
        _shieldView?.SetActive(true);
        _lockedUntilVillage?.End();
        _lockedUntilVillage = null;
    }

    /// <summary>Works out the attacks since the last stamp, applies them to the shields and coins, and reports them.</summary>
    public OfflineAttackReport CalcAttacks(int debugHours)
    {
        var resources = _playerData.PlayerResources;
        var report = OfflineAttacks.Walk(_prefs.CloseGameDataInSec.Value, Now(), resources.Shields.Value, resources.Tokens.Value,
            _random, debugHours);
        // Stored before the empty check, so an empty result replaces the older report too.
        LastReport = report;
        if (report.IsEmpty) return report;
        // One write covers the whole report and is floored at 0: 3 shields with 2 used leave 1.
        // The shield listener then updates the counter.
        if (report.ShieldsUsed > 0) resources.Shields.Value = Math.Max(0, resources.Shields.Value - report.ShieldsUsed);
        // Only entries of 1 or more cost coins, the same ones the popup adds up for its offer.
        foreach (int stolen in report.Entries)
            if (stolen >= 1) _playerData.DecrementTokens(stolen, false, TheftReason);
        _log.Info($"Offline attacks: {report.Entries.Count} attacks, {report.ShieldsUsed} shields used, {report.CoinsStolen} coins stolen");
        // The losses are already applied here, so without a registered popup they still count and
        // only the display is skipped.
        if (PopupViewModel.Find(OfflineAttacksPopup.RegistryName) is OfflineAttacksPopup popup) popup.Show(report.Entries);
        return report;
    }

    private void DebugCalcAttacks(int hours)
    {
        // Values below 1 are ignored, so setting the property back to 0 works out nothing.
        if (hours < 1) return;
        if (PopupViewModel.Find(OfflineAttacksPopup.RegistryName) is OfflineAttacksPopup { ActiveSelf: true } popup) popup.Hide();
        CalcAttacks(hours);
    }

    /// <summary>
    /// Clamped before the cast to fit the int stamp: a negative time becomes 0 and one too large
    /// stays at int.MaxValue.
    /// </summary>
    private static int Now() => (int)Math.Clamp(TimeHelper.CurUtcDateTimeInSec, 0, int.MaxValue);
}
