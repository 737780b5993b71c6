using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Screens.Debug;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Offers;

namespace Hearthmerge.Tests.Game.Screens.Debug;

/// <summary>The debug panel is there only behind its switch, and its cheats reach the game.</summary>
[Collection(GlobalStateCollection.Name)]
public sealed class DebugPanelTests : IDisposable
{
    private readonly OffersGame _game = new();

    public void Dispose()
    {
        GlobalConstants.EnableDebugPanel(false);
        _game.Dispose();
    }

    private static DebugPanel? Find(OffersRun run) => run.Host.Root.DescendantsOfType<DebugPanel>().FirstOrDefault();

    [Fact]
    public void Without_the_switch_the_game_has_no_panel()
    {
        var run = _game.Start();
        Assert.Null(Find(run));
    }

    [Fact]
    public void Its_cheats_add_resources_and_switch_the_network_and_instant_tasks()
    {
        GlobalConstants.EnableDebugPanel(true);
        var run = _game.Start();
        var panel = Find(run)!;
        Assert.False(panel.Body.ActiveSelf);
        Assert.True(panel.DebugButton.Click());
        Assert.True(panel.Body.ActiveSelf);

        int gems = run.Gems;
        Assert.True(panel.AddGemsButton.Click());
        Assert.Equal(gems + DebugPanel.GemsAmount, run.Gems);

        var network = run.Get<NetworkStatus>();
        Assert.True(panel.OfflineButton.Click());
        Assert.False(network.IsReachable);
        Assert.Equal("Network: off", panel.OfflineText);
        Assert.True(panel.OfflineButton.Click());
        Assert.True(network.IsReachable);

        Assert.True(panel.CompleteTasksButton.Click());
        Assert.True(GlobalProperties.EnableTaskCompletionDebug.Value);
    }
}
