using Hearthmerge.Engine.Core;
using Hearthmerge.Game.Core.Global;

namespace Hearthmerge.Game.Progression.Tasks;

/// <summary>What a card shows after a board check: the slot colours, the complete button and its status.</summary>
public sealed record TaskCardLook(TaskStatus Status, bool CanComplete, IReadOnlyList<Color> SlotColors)
{
    /// <summary>
    /// <paramref name="foundItemIds"/> holds one entry per board item found for the order. Each found item marks
    /// its own slot: an order for two of one item shows one slot per copy on the board.
    /// </summary>
    public static TaskCardLook Of(IReadOnlyList<string> requiredIds, IReadOnlyList<string?> foundItemIds)
    {
        ArgumentNullException.ThrowIfNull(requiredIds);
        ArgumentNullException.ThrowIfNull(foundItemIds);
        bool complete = requiredIds.Count > 0 && foundItemIds.Count == requiredIds.Count;
        var colors = new Color[requiredIds.Count];
        Array.Fill(colors, Color.Transparent);
        var marked = new bool[requiredIds.Count];
        foreach (var id in foundItemIds)
        {
            int slot = id == null ? -1 : FreeSlotOf(requiredIds, marked, id);
            if (slot < 0) continue;
            marked[slot] = true;
            colors[slot] = complete ? GlobalConstants.Colors.LightGreen : GlobalConstants.Colors.DarkGreen;
        }
        var status = complete ? TaskStatus.Completed : foundItemIds.Count > 0 ? TaskStatus.SemiCompleted : TaskStatus.NotCompleted;
        return new TaskCardLook(status, complete, colors);
    }

    private static int FreeSlotOf(IReadOnlyList<string> list, bool[] marked, string id)
    {
        for (int i = 0; i < list.Count; i++)
            if (!marked[i] && string.Equals(list[i], id, StringComparison.Ordinal)) return i;
        return -1;
    }
}
