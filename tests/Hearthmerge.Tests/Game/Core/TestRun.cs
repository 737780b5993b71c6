using Hearthmerge.Engine.Core;
using Hearthmerge.Game.Core.Global;

namespace Hearthmerge.Tests.Game.Core;

/// <summary>Gives the calling test a run of its own, here with a clock it moves by hand.</summary>
internal static class TestRun
{
    public static GameRun Start(IWallClock? clock = null)
    {
        var run = new GameRun(clock);
        GameRun.Enter(run);
        return run;
    }
}
