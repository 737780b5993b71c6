/*
 * Draws one reward set at random among those whose required items the player has all seen, and
 * keeps it in MysteryChestRewardItemsId.
 */
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Items;

/// <summary>A chest whose tap offers a choice of rewards, drawn once from the sets the player qualifies for.</summary>
public sealed class MysteryChest : CellBehaviour
{
    public override void Initialize(int id, ICellView view, Catalog? entry, IReadOnlyList<DropTable>? dropTables, bool isBox, bool isDisabled)
    {
        base.Initialize(id, view, entry, dropTables, isBox, isDisabled);
        // A set already present is kept, so initialising again is no reroll; an empty one is drawn
        // anew.
        if (MysteryChestRewardItemsId.Count > 0 || entry == null) return;
        ChooseRewards(entry, view.Context);
    }

    public override bool CanMerge() => false;

    public override ItemState GetState() => ItemState.Box;

    private void ChooseRewards(Catalog entry, ItemContext context)
    {
        var candidates = entry.CustomData.MysteryChestItemTable.Clone();
        candidates.Shuffle();
        var seen = new HashSet<string>(context.UnlockedElements, StringComparer.Ordinal);
        // After the shuffle the first match is a random one. A set requiring nothing passes, since
        // All is true for an empty list; with no match the rewards stay empty.
        var chosen = candidates.FirstOrDefault(c => c.RequiredItemsId.All(seen.Contains));
        MysteryChestRewardItemsId = new List<string>();
        if (chosen != null) MysteryChestRewardItemsId.AddRange(chosen.RewardItemsId);
        context.Log.Info($"!!MC BuildMysteryChest > ready: {(MysteryChestRewardItemsId.Count > 0 ? "True" : "False")}");
    }
}
