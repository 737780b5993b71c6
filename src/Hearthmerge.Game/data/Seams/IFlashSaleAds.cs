namespace Hearthmerge.Game.Data.Seams;

/// <summary>The flash sales' ad slot, for the views that show a sale outside the shop.</summary>
public interface IFlashSaleAds
{
    /// <summary>
    /// False when the item is not the current set's unsold ad slot or no ad is ready; nothing is asked then.
    /// Otherwise <paramref name="done"/> hears, once, whether the ad was watched and the item granted.
    /// </summary>
    bool ShowAdAndRewardPlayer(string id, Action<bool>? done = null);
}
