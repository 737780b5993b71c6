namespace Hearthmerge.Engine.App;

/// <summary>
/// Whether the game's backend counts as reachable. There is no probing: the player or a test switches
/// it off to reach the no-connection paths.
/// </summary>
public sealed class NetworkStatus
{
    public bool IsReachable { get; private set; } = true;

    /// <summary>Raised only when the value changes.</summary>
    public event Action<bool>? ReachabilityChanged;

    public void SetReachable(bool reachable)
    {
        if (reachable == IsReachable) return;
        IsReachable = reachable;
        ReachabilityChanged?.Invoke(reachable);
    }
}
