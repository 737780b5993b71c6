namespace Hearthmerge.Game.Data.Settings;

/// <summary>The two readiness flags the loading scene waits for before the game scene loads.</summary>
public sealed class DataStatus
{
    /// <summary>The player's save is in place.</summary>
    public bool isUserDataReady;
    /// <summary>The content is ready, shipped or downloaded.</summary>
    public bool isInitDataReady;
}
