/*
 * Groups the cells of one board row; RowId and Column.Number together place a cell.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

public sealed class Row
{
    /// <summary>1-based board row.</summary>
    [JsonPropertyName("row_id")]
    public int RowId;
    [JsonPropertyName("columns")]
    public List<Column> Columns = new();
}
