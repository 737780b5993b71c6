namespace Hearthmerge.Game.Data.Content;

/// <summary>One weighted entry of a drop table: Weight copies of ResultItem go into the pool built from it.</summary>
public sealed class DropNode
{
    public string? ResultItem;
    public int Weight;
}
