namespace Hearthmerge.Game.Data.Content;

public sealed class AppUpdate
{
    public bool forceUpdate;
    public bool optionalUpdate;
}
