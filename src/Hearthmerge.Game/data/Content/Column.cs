namespace Hearthmerge.Game.Data.Content;

public sealed class Column
{
    /// <summary>1-based board column.</summary>
    public int column;
    /// <summary>0: placed when the board is first built; otherwise the milestone whose unlock places it.</summary>
    public int milestoneId;
    public string? item_id;
    public bool is_box;
    public bool is_disabled;
}
