/*
 * Checks that energy regeneration follows the window's minimised state and not its focus. A
 * hand-moved wall clock decides how many 120-second intervals have passed, while stepping the host
 * lets the game notice. The test goes through lost focus, minimising and restoring in one run, so
 * each expected energy value builds on the one before.
 */
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Screens.Energy;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Startup;
using Hearthmerge.Tests.Game.Hosting;

namespace Hearthmerge.Tests.Game.Screens;

/// <summary>A window beside another is still in view: only minimising it pauses the game.</summary>
public sealed class DesktopPauseTests : IDisposable
{
    private readonly Data.ManualWallClock _clock = new() { UtcNow = new DateTimeOffset(2026, 5, 4, 10, 0, 0, TimeSpan.Zero) };
    private readonly GameTestHost _game;

    public DesktopPauseTests() => _game = new GameTestHost(new GameTestSetup { Clock = _clock });

    public void Dispose() => _game.Dispose();

    private int Energy => _game.Game.Project.Resolve<PlayerData>().PlayerResources.Energy.Value;

    /// <summary>
    /// Moves the wall clock by the full wait but runs only 1.1 seconds of game time, so energy
    /// gained comes from the clock and not from frame time.
    /// </summary>
    private void Wait(int wallSeconds)
    {
        _clock.UtcNow = _clock.UtcNow.AddSeconds(wallSeconds);
        _game.Host.Step(1.1f);
    }

    [Fact]
    public void Energy_regenerates_and_shows_its_countdown_without_focus_and_stops_only_while_minimised()
    {
        var regen = _game.Resolve<EnergyRegeneration>();
        var countdown = _game.One<MainScreenView>().Resources.EnergyTimerBox;
        _game.Game.Project.Resolve<PlayerData>().PlayerResources.Energy.Value = 50;
        _game.Host.RunFrames(2);

        // Another window takes the keyboard: the game runs on.
        _game.Backend.Window.Focused = false;
        // 121 seconds hold one whole interval of 120, so energy goes from 50 to 51 with one second
        // of the next interval used.
        Wait(121);
        Assert.Equal(51, Energy);
        Assert.True(regen.IsCounting);
        Assert.True(countdown.ActiveInHierarchy);

        _game.Backend.Window.Minimized = true;
        Wait(250);
        Assert.Equal(51, Energy);
        Assert.False(regen.IsCounting);
        Assert.False(countdown.ActiveInHierarchy);

        // Restored: the intervals that passed while minimised are added at once.
        _game.Backend.Window.Minimized = false;
        _game.Host.RunFrames(2);
        Assert.Equal(53, Energy);
        // 121 + 250 = 371 seconds since the start: three intervals make 360, which gives 53, and
        // 11 seconds of the fourth are gone, leaving 120 - 11 = 109.
        Assert.Equal(109, regen.SecondsLeft);
        Assert.True(countdown.ActiveInHierarchy);
    }
}
