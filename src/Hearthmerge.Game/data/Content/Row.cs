namespace Hearthmerge.Game.Data.Content;

public sealed class Row
{
    /// <summary>1-based board row.</summary>
    public int row_id;
    public List<Column> columns = new();
}
