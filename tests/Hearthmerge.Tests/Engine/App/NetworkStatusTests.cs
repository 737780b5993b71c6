/*
 * Checks that a new NetworkStatus starts reachable and raises its event only when the value
 * changes: setting true first is silent, and the repeated false is reported once.
 */
using Hearthmerge.Engine.App;

namespace Hearthmerge.Tests.Engine.App;

public sealed class NetworkStatusTests
{
    [Fact]
    public void Reachability_is_on_by_default_and_reports_only_changes()
    {
        var network = new NetworkStatus();
        var seen = new List<bool>();
        network.ReachabilityChanged += seen.Add;

        network.SetReachable(true);
        network.SetReachable(false);
        network.SetReachable(false);
        network.SetReachable(true);

        Assert.Equal([false, true], seen);
        Assert.True(network.IsReachable);
    }
}
