using System.Globalization;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Bubbles;

/// <summary>
/// The rules of the bubbles that float over the village: which an upgrade releases, which survive a restart,
/// which run out, and the three ways to break one. The saved list is the truth. A bubble leaves it in the very
/// step that pays for it, so no save can hold a bubble that was already paid, and a bubble whose ad is playing
/// cannot run out or be broken another way until the ad has answered.
/// </summary>
public sealed class FloatingBubbles
{
    public const string FreeReason = "floating_bubble_free";
    public const string GemReason = "floating_bubble_gem";
    public const string AdReason = "home_bubble";
    public const string AdPlacement = "home_bubble";
    public const string GemSpendReason = "home_bubble";

    private readonly GameState _state;
    private readonly ItemsCatalog _catalog;
    private readonly UpgradableEntityList _content;
    private readonly PlayerData _player;
    private readonly ISignalBus _signal;
    private readonly RewardedAdsHelper _ads;
    private readonly IAnalytics _analytics;
    private readonly PrefsHelper _prefs;
    private readonly ILog _log;
    private FloatingBubbleEntityState? _adBubble;
    private OneShotAd? _ad;

    public FloatingBubbles(GameState state, ItemsCatalog catalog, UpgradableEntityList content, PlayerData player,
        ISignalBus signal, RewardedAdsHelper ads, IAnalytics analytics, PrefsHelper prefs, ILog log)
    {
        _state = state ?? throw new ArgumentNullException(nameof(state));
        _catalog = catalog ?? throw new ArgumentNullException(nameof(catalog));
        _content = content ?? throw new ArgumentNullException(nameof(content));
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _signal = signal ?? throw new ArgumentNullException(nameof(signal));
        _ads = ads ?? throw new ArgumentNullException(nameof(ads));
        _analytics = analytics ?? throw new ArgumentNullException(nameof(analytics));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    /// <summary>The live bubbles in the order they came, as saved; a loaded save brings its own list.</summary>
    public List<FloatingBubbleEntityState> Saved => _state.ThemeState.FloatingBubblesState ??= new List<FloatingBubbleEntityState>();

    public int MaxFloatingBubbles => _content.MaxFloatingBubbles;

    public int CurrentVillageId => _state.ThemeState.Village.Value;

    /// <summary>The bubble whose ad is playing, if any.</summary>
    public FloatingBubbleEntityState? AdBubble => _adBubble;

    public bool IsLive(FloatingBubbleEntityState bubble) => Saved.Contains(bubble);

    public bool IsAdPending(FloatingBubbleEntityState bubble) => ReferenceEquals(_adBubble, bubble);

    /// <summary>
    /// The bubbles to show again at start. Those that ran out while the game was closed go, paying nothing; so do
    /// those whose item the catalog no longer has, since breaking them could pay nothing either.
    /// </summary>
    public IReadOnlyList<FloatingBubbleEntityState> Restore(int now)
    {
        var saved = Saved;
        saved.RemoveAll(b => b == null);
        foreach (var unknown in saved.Where(b => b.ItemId == null || !_catalog.ContainsItemId(b.ItemId)))
            _log.Error($"@@@ Floating bubble dropped: item \"{unknown.ItemId}\" is not in the item catalog");
        saved.RemoveAll(b => !b.IsActive(now) || b.ItemId == null || !_catalog.ContainsItemId(b.ItemId));
        return saved.ToList();
    }

    /// <summary>
    /// The bubbles a building's step releases: those the content lists for that step of that building of the
    /// current village, while fewer than the most allowed float. Each goes into the saved list at once, so a quit
    /// before it appears on screen still keeps it. None while the developer switch opens every building.
    /// </summary>
    public IReadOnlyList<FloatingBubbleEntityState> Release(string? upgradeItemId, int step, int now)
    {
        var entity = CurrentVillageEntity(upgradeItemId);
        var data = entity?.FloatingBubbleData?.Find(d => d != null && d.ElementId == step);
        if (data?.Bubbles == null) return Array.Empty<FloatingBubbleEntityState>();
        var made = new List<FloatingBubbleEntityState>();
        foreach (var bubble in data.Bubbles)
        {
            if (Saved.Count >= MaxFloatingBubbles) break;
            if (bubble?.ItemId == null || !_catalog.ContainsItemId(bubble.ItemId))
            {
                _log.Error($"@@@ Floating bubble skipped: item \"{bubble?.ItemId}\" is not in the item catalog");
                continue;
            }
            if (GlobalProperties.EnableAllUpgradableItems.Value) continue;
            var state = new FloatingBubbleEntityState().UpdateData(bubble, now + Math.Max(0, bubble.Duration));
            Saved.Add(state);
            _player.AddUnlockedElement(bubble.ItemId);
            made.Add(state);
        }
        return made;
    }

    /// <summary>Takes out and returns the bubbles past their deadline; never one whose ad is playing, and none while <paramref name="hold"/>.</summary>
    public IReadOnlyList<FloatingBubbleEntityState> TakeExpired(int now, bool hold = false)
    {
        if (hold) return Array.Empty<FloatingBubbleEntityState>();
        var expired = Saved.Where(b => b.EndedAt < now && !IsAdPending(b)).ToList();
        foreach (var bubble in expired) Saved.Remove(bubble);
        return expired;
    }

    /// <summary>Breaks a bubble that asks for nothing.</summary>
    public bool BreakFree(FloatingBubbleEntityState bubble)
    {
        if (!CanBreak(bubble) || bubble.BreakWithGemPrice > 0 || bubble.BreakWithAd) return false;
        Pay(bubble, FreeReason);
        return true;
    }

    /// <summary>Breaks a bubble for its gem price; short of gems nothing changes and the shop is offered.</summary>
    public bool BreakWithGems(FloatingBubbleEntityState bubble)
    {
        if (!CanBreak(bubble) || bubble.BreakWithGemPrice <= 0) return false;
        if (!_player.TryDecrementGems(bubble.BreakWithGemPrice, true, GemSpendReason, "NA", bubble.ItemId ?? "NA", true, "NA"))
            return false;
        Pay(bubble, GemReason);
        return true;
    }

    /// <summary>
    /// Asks for an ad for the bubble; <paramref name="onOutcome"/> hears true when it was watched and the bubble
    /// paid. A watched ad always pays, even if the bubble left the list meanwhile (a village change).
    /// </summary>
    public bool BreakWithAd(FloatingBubbleEntityState bubble, Action<bool> onOutcome)
    {
        ArgumentNullException.ThrowIfNull(onOutcome);
        if (!CanBreak(bubble) || !bubble.BreakWithAd || _adBubble != null) return false;
        _adBubble = bubble;
        _ad = OneShotAd.Request(_ads, AdPlacement, state =>
        {
            _adBubble = null;
            _ad = null;
            if (state != RewardedVideoAdsState.AdsWatchedSuccess)
            {
                onOutcome(false);
                return;
            }
            Pay(bubble, AdReason);
            SendAdWatched(bubble);
            onOutcome(true);
        });
        return true;
    }

    /// <summary>The scene is going: the ad's answer reaches nobody and the bubble stays saved for next time.</summary>
    public void CancelAd()
    {
        _ad?.Cancel();
        _ad = null;
        _adBubble = null;
    }

    /// <summary>A village change: every bubble goes, paying nothing, except that an ad already playing still pays when watched.</summary>
    public IReadOnlyList<FloatingBubbleEntityState> RemoveAll()
    {
        var all = Saved.ToList();
        Saved.Clear();
        return all;
    }

    private bool CanBreak(FloatingBubbleEntityState bubble) => bubble != null && IsLive(bubble) && !IsAdPending(bubble);

    private void Pay(FloatingBubbleEntityState bubble, string reason)
    {
        Saved.Remove(bubble);
        _signal.Fire(new PayoutCommandSignal(bubble.ItemId ?? "", reason));
    }

    private UpgradableEntity? CurrentVillageEntity(string? upgradeItemId)
    {
        string id = CurrentVillageId.ToString(CultureInfo.InvariantCulture);
        var village = _content.Villages.Find(v => string.Equals(v.VillageID, id, StringComparison.Ordinal));
        return village?.UpgradableEntities?.Find(e => e != null && string.Equals(e.UpgradeItemId, upgradeItemId, StringComparison.Ordinal));
    }

    private void SendAdWatched(FloatingBubbleEntityState bubble) =>
        _analytics.SetEventWithParams(InfoPanelActions.AdWatchedEvent,
        [
            new("type", "rewarded"),
            new("village", CurrentVillageId.ToString(CultureInfo.InvariantCulture)),
            new("reason", AdReason),
            new("day", _prefs.GetDaysSinceStart().ToString(CultureInfo.InvariantCulture)),
            new("sessions", _prefs.GetSessions()),
            new("item_id", bubble.ItemId ?? ""),
            new("item_name", "NA"),
            new("item_category", "NA"),
            new("item_level", "NA"),
        ]);
}
