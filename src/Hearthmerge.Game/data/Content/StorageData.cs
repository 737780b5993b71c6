namespace Hearthmerge.Game.Data.Content;

public sealed class StorageData
{
    /// <summary>One entry per slot, in slot order.</summary>
    public List<StorageStatus> storage = new();
}
