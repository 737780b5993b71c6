using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Data.Content;

namespace Hearthmerge.Game.Board.Popups;

/// <summary>
/// The rewards a mystery chest offers and the one chosen. Ids the catalog no longer knows are left out, so
/// taking a reward always pays something; the middle reward is preselected, or the last when there are fewer.
/// </summary>
public sealed class MysteryChestChoice
{
    public const int Slots = 3;
    public const int PreselectedSlot = 1;

    private readonly List<string> _rewards;

    public MysteryChestChoice(IEnumerable<string>? rewardIds, ItemsCatalog catalog, ILog? log = null)
    {
        ArgumentNullException.ThrowIfNull(catalog);
        _rewards = new List<string>();
        foreach (string id in rewardIds ?? Array.Empty<string>())
        {
            if (_rewards.Count == Slots) break;
            if (catalog.ContainsItemId(id)) _rewards.Add(id);
            else log?.Error($"Mystery chest reward \"{id}\" is not in the item catalog");
        }
        Selected = Math.Min(PreselectedSlot, _rewards.Count - 1);
    }

    public IReadOnlyList<string> Rewards => _rewards;

    /// <summary>-1 when there is nothing to choose.</summary>
    public int Selected { get; private set; }

    public bool CanTake => Selected >= 0;

    public bool Select(int index)
    {
        if (index < 0 || index >= _rewards.Count) return false;
        Selected = index;
        return true;
    }

    public string? Chosen => CanTake ? _rewards[Selected] : null;
}
