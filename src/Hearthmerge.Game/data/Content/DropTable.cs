/*
 * Names a weighted list of drops; ItemsCatalog finds it by exact TableId, and the first match
 * wins.
 */
namespace Hearthmerge.Game.Data.Content;

public sealed class DropTable
{
    public string? TableId;
    public List<DropNode> Nodes = new();
}
