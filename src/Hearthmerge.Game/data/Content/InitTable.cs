namespace Hearthmerge.Game.Data.Content;

/// <summary>"InitTable.json": the board's first layout and the cells that milestones fill later.</summary>
public sealed class InitTable : JsonData<InitTable>
{
    public List<Row> rows = new();
}
