namespace Hearthmerge.Engine.App;

public enum DataFolderLockState
{
    /// <summary>This process holds the folder.</summary>
    Held,

    /// <summary>Another running game holds the folder.</summary>
    HeldElsewhere,

    /// <summary>The lock file cannot be made (the folder is missing or read-only); nothing else can hold it either.</summary>
    Unavailable,
}
