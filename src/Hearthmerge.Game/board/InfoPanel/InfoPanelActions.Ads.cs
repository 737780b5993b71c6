/*
 * Runs the rewarded-ad route of the panel's actions. RequestAd starts a one-shot ad and keeps it
 * in the pending list; when it reports success and the cell still holds the same item object, a
 * watched handler checks the item again, gives the reward, asks for a rebuild and sends an
 * analytics event. A true result from RequestAd means an ad was requested, not that a reward was
 * given.
 */
using System.Globalization;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Board.InfoPanel;

public sealed partial class InfoPanelActions
{
    /// <summary>
    /// The placement picks the precondition: a running cooldown for the source placement, which
    /// generators and chests share, or a bubble for the bubble placement.
    /// </summary>
    private bool RequestAd(IInfoPanelCell cell, Catalog entry, string placement, Func<IInfoPanelCell, Catalog, bool> onWatched)
    {
        var item = cell.Item;
        if (placement == AdSourcePlacement && !item.IsOnCooldown) return false;
        if (placement == BubblePlacement && !item.IsBubble) return false;
        _log.Error("Before: " + placement);
        // Requests that have ended are cleared out here, not in their own callback, so the list
        // doesn't grow with each ad.
        _pendingAds.RemoveAll(a => !a.IsPending);
        _pendingAds.Add(OneShotAd.Request(_ads, placement, state =>
        {
            if (state != RewardedVideoAdsState.AdsWatchedSuccess) return;
            // The cell may have been merged, moved or sold while the ad played: the reward is for that item only.
            if (!cell.IsAlive || !ReferenceEquals(cell.Item, item))
            {
                _log.Warning("Ad watched for an item that has left its cell: " + placement);
                return;
            }
            onWatched(cell, entry);
        }));
        return true;
    }

    private bool SourceAdWatched(IInfoPanelCell cell, Catalog entry)
    {
        // The cooldown may have run out while the ad played; then there is nothing to skip and no
        // event is sent.
        if (!cell.Item.IsOnCooldown) return false;
        if (IsFirstSource(cell.Item))
        {
            GlobalProperties.IsSourceNeedToShowAd = false;
            GlobalProperties.IsAdWasWatched = true;
        }
        cell.ResetCooldown();
        Later(SourceAdRebuildDelay, () => Rebuild?.Invoke(cell));
        SendAdWatched(SkipCooldownSource, cell.Item, entry);
        return true;
    }

    private bool ChestAdWatched(IInfoPanelCell cell, Catalog entry)
    {
        if (!cell.Item.IsOnCooldown) return false;
        cell.ResetCooldown();
        Rebuild?.Invoke(cell);
        // The chest's ad has always been reported as the generator's; the dashboards count it that way.
        SendAdWatched(SkipCooldownSource, cell.Item, entry);
        return true;
    }

    private bool BubbleAdWatched(IInfoPanelCell cell, Catalog entry)
    {
        if (!cell.Item.IsBubble) return false;
        BreakBubble(cell);
        Later(BubbleAdRebuildDelay, () => Rebuild?.Invoke(cell));
        SendAdWatched(BubbleBurst, cell.Item, entry);
        return true;
    }

    /// <summary>
    /// The item's own category wins; the catalog's fills in only when it is null.
    /// </summary>
    private void SendAdWatched(string reason, CellBehaviour item, Catalog entry) =>
        _analytics.SetEventWithParams(AdWatchedEvent,
        [
            new("type", "rewarded"),
            new("village", _village.Village.ToString(CultureInfo.InvariantCulture)),
            new("reason", reason),
            new("day", _prefs.GetDaysSinceStart().ToString(CultureInfo.InvariantCulture)),
            new("item_id", entry.ItemId),
            new("item_name", entry.DisplayName),
            new("item_category", item.Category ?? entry.CustomData.Category),
            new("item_level", item.Level),
            new("sessions", _prefs.GetSessions()),
        ]);
}
