using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.Content;

/// <summary>"InitTable.json": the board's first layout and the cells that milestones fill later.</summary>
public sealed class InitTable : JsonData<InitTable>
{
    [JsonPropertyName("rows")]
    public List<Row> Rows = new();
}
