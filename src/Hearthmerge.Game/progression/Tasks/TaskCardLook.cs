using Hearthmerge.Engine.Core;
using Hearthmerge.Game.Core.Global;

namespace Hearthmerge.Game.Progression.Tasks;

/// <summary>What a card shows after a board check: the slot colours, the complete button and its status.</summary>
public sealed record TaskCardLook(TaskStatus Status, bool CanComplete, IReadOnlyList<Color> SlotColors)
{
    /// <summary>
    /// <paramref name="foundItemIds"/> holds one entry per board item found for the order. Items of one id
    /// all mark the first slot of that id.
    /// </summary>
    public static TaskCardLook Of(IReadOnlyList<string> requiredIds, IReadOnlyList<string?> foundItemIds)
    {
        ArgumentNullException.ThrowIfNull(requiredIds);
        ArgumentNullException.ThrowIfNull(foundItemIds);
        bool complete = requiredIds.Count > 0 && foundItemIds.Count == requiredIds.Count;
        var colors = new Color[requiredIds.Count];
        Array.Fill(colors, Color.Transparent);
        foreach (var id in foundItemIds)
        {
            int slot = id == null ? -1 : IndexOf(requiredIds, id);
            if (slot >= 0) colors[slot] = complete ? GlobalConstants.Colors.LIGHT_GREEN : GlobalConstants.Colors.DARK_GREEN;
        }
        var status = complete ? TaskStatus.Completed : foundItemIds.Count > 0 ? TaskStatus.SemiCompleted : TaskStatus.NotCompleted;
        return new TaskCardLook(status, complete, colors);
    }

    private static int IndexOf(IReadOnlyList<string> list, string id)
    {
        for (int i = 0; i < list.Count; i++)
            if (string.Equals(list[i], id, StringComparison.Ordinal)) return i;
        return -1;
    }
}
