namespace Hearthmerge.Game.Data.Saving;

/// <summary>Saves asked for by other parts of the game, honoured at the save loop's next open tick.</summary>
public sealed class SaveRequests
{
    public bool NeedSaveLocal { get; set; }
    public bool NeedSaveCloud { get; set; }
}
