/*
 * Builds one hidden badge per offer kind in the constructor, then lets each offer's owner drive it
 * through Show, Hide and the indexer. Show picks the icon, activates the badge, restacks the
 * column and restarts that kind's shine routine; Hide deactivates the badge, stops the routine and
 * closes the gap. OnStart wires taps to the popups, which are looked up by name at the moment of
 * the tap. Badges, running shines and icon sources sit in dictionaries keyed by kind, so an icon
 * source has to be set before the Show that should use it.
 */
using System.Collections;
using System.Numerics;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Offers.Badges;

/// <summary>
/// The right-hand column: one badge per timed offer. Its owner shows and hides it and writes its countdown;
/// the column keeps the shown badges stacked from the top, glints each one every six seconds while it is
/// shown, and opens the offer's popup on a tap.
/// </summary>
public sealed class BadgeOffers : ViewBase
{
    public const float ShinePeriod = 6f;
    private const float Spacing = 200f;
    // The column's top sits level with the build button; the first badge starts below it.
    private const float Top = 60f;

    private static readonly Dictionary<OfferBadgeKind, string> Popups = new()
    {
        [OfferBadgeKind.StarterPack] = "StarterPackView",
        [OfferBadgeKind.ChainOffer] = "ChainOffersView",
        [OfferBadgeKind.MilestoneOffer] = "MilestoneOfferView",
        [OfferBadgeKind.VillageOffer] = "VillageCompletedOfferView",
        [OfferBadgeKind.OfferBought] = "IAPBoughtOfferView",
        [OfferBadgeKind.OfferExpired] = "IAPExpiredOfferView",
        [OfferBadgeKind.NoAds] = "RemoveAdsPopupView",
    };

    /// <summary>The icons set in the column's own art; the other badges ask their offer.</summary>
    private static readonly Dictionary<OfferBadgeKind, string> FixedIcons = new()
    {
        [OfferBadgeKind.StarterPack] = "badges_0",
        [OfferBadgeKind.NoAds] = "badges_7",
    };

    /// <summary>
    /// Filled once in enum order and never removed from; Relayout relies on that order when it
    /// walks the values.
    /// </summary>
    private readonly Dictionary<OfferBadgeKind, OfferBadge> _badges = new();
    /// <summary>
    /// Has an entry only from Show until StopShine; the handle is null when there was no
    /// AsyncProcessor to start the routine.
    /// </summary>
    private readonly Dictionary<OfferBadgeKind, RoutineHandle?> _shines = new();
    private readonly Dictionary<OfferBadgeKind, Func<string>> _iconSources = new();

    public BadgeOffers(SpriteLoader? sprites = null) : base(nameof(BadgeOffers))
    {
        Stretch();
        foreach (var kind in Enum.GetValues<OfferBadgeKind>())
        {
            var badge = Add(new OfferBadge(kind, sprites));
            badge.AnchorMin = badge.AnchorMax = new Vector2(0.5f, 0f);
            badge.Pivot = new Vector2(0.5f, 0f);
            badge.Setup(FixedIcons.GetValueOrDefault(kind, "default"));
            badge.SetActive(false);
            _badges[kind] = badge;
        }
    }

    public OfferBadge this[OfferBadgeKind kind] => _badges[kind];

    public override void Initialize()
    {
        ViewModel.Register(this);
        // The keys are copied first because StopShine removes entries from the dictionary being
        // walked.
        foreach (var kind in _shines.Keys.ToList()) StopShine(kind);
    }

    protected override void OnStart()
    {
        foreach (var (kind, badge) in _badges)
        {
            // Clearing first keeps a single listener per badge. A tap does nothing if the name
            // finds no view or one that is not a PopupViewBase.
            badge.OnClick.RemoveAllListeners();
            badge.OnClick.AddListener(() => (PopupViewModel.Find(Popups[kind]) as PopupViewBase)?.Show());
        }
    }

    /// <summary>Where an offer's badge takes its icon from at each show; without one it shows the fallback.</summary>
    public void SetIconSource(OfferBadgeKind kind, Func<string> iconName) => _iconSources[kind] = iconName;

    public void Show(OfferBadgeKind kind)
    {
        var badge = _badges[kind];
        // A registered source wins and is asked again at each show. A fixed icon needs no work
        // here, since the constructor has already set it.
        if (_iconSources.TryGetValue(kind, out var source)) badge.Setup(source());
        else if (!FixedIcons.ContainsKey(kind)) badge.Setup("default");
        badge.SetActive(true);
        Relayout();
        // Showing a badge twice would otherwise leave two loops glinting it, with only the newer
        // handle left to stop.
        StopShine(kind);
        _shines[kind] = AsyncProcessor.I?.Start(ShineRepeat(kind), Lifetime);
    }

    public void Hide(OfferBadgeKind kind)
    {
        _badges[kind].SetActive(false);
        StopShine(kind);
        Relayout();
    }

    public bool IsShown(OfferBadgeKind kind) => _badges[kind].ActiveSelf;

    public void ShowStarterPackBadge() => Show(OfferBadgeKind.StarterPack);
    public void HideStarterPackBadge() => Hide(OfferBadgeKind.StarterPack);
    public void ShowChainOfferBadge() => Show(OfferBadgeKind.ChainOffer);
    public void HideChainOffer() => Hide(OfferBadgeKind.ChainOffer);
    public void ShowMilestoneOfferBadge() => Show(OfferBadgeKind.MilestoneOffer);
    public void HideMilestoneOffer() => Hide(OfferBadgeKind.MilestoneOffer);
    public void ShowVillageStartedOfferBadge() => Show(OfferBadgeKind.VillageOffer);
    public void HideVillageStartedOffer() => Hide(OfferBadgeKind.VillageOffer);
    public void ShowOfferBoughtOfferBadge() => Show(OfferBadgeKind.OfferBought);
    public void HideOfferBoughtOffer() => Hide(OfferBadgeKind.OfferBought);
    public void ShowOfferExpiredOfferBadge() => Show(OfferBadgeKind.OfferExpired);
    public void HideOfferExpiredOffer() => Hide(OfferBadgeKind.OfferExpired);
    public void ShowNoAdsBadge() => Show(OfferBadgeKind.NoAds);
    public void HideNoAdsBadge() => Hide(OfferBadgeKind.NoAds);

    private IEnumerator ShineRepeat(OfferBadgeKind kind)
    {
        var badge = _badges[kind];
        while (true)
        {
            yield return Wait.Seconds(ShinePeriod);
            // The loop ends, rather than skipping a glint, when the badge or the column is hidden
            // at the tick; the next Show starts a new one.
            if (!badge.Shine.ActiveInHierarchy || !ActiveInHierarchy) yield break;
            badge.Shine.Play();
        }
    }

    private void StopShine(OfferBadgeKind kind)
    {
        if (_shines.Remove(kind, out var handle)) AsyncProcessor.I?.Stop(handle);
    }

    private void Relayout()
    {
        // Hidden badges take no space: with only StarterPack and MilestoneOffer shown, they sit at
        // y 60 and 260.
        float y = Top;
        foreach (var badge in _badges.Values)
        {
            if (!badge.ActiveSelf) continue;
            badge.Position = new Vector2(0, y);
            y += Spacing;
        }
    }
}
