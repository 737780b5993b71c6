namespace Hearthmerge.Game.Data.Content;

public sealed class StorageStatus
{
    public bool isUnlocked;
    public int unlockByGem;
}
