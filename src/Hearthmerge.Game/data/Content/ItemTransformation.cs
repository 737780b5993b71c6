namespace Hearthmerge.Game.Data.Content;

public sealed class ItemTransformation
{
    /// <summary>0 or less: the item never changes.</summary>
    public int timeToChange;
    public string? changeToItemId;
}
