/*
 * Checks the screens that the running game gives the board: that the scene binds the
 * implementation which opens popups, and that an out of energy request opens its popup, or logs an
 * error when none is registered. The popup and the screens meet through the ViewModel passed to
 * both, so a request finds the view that Init registered there.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Composition;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Screens.Energy;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Game.Board.Rules;

public sealed class PopupBoardScreensTests
{
    [Fact]
    public void The_game_scene_gives_the_board_the_screens_that_open_popups()
    {
        // The logging stand-in once stayed bound here, and an empty energy bar opened nothing.
        var builder = new ContainerBuilder();
        new MainSceneInstaller().InstallBindings(builder);
        // Looks at the bindings without building the container. Single also fails on a second
        // binding for the same service.
        var binding = Assert.Single(builder.Bindings, b => b.Services.Contains(typeof(IBoardScreens)));
        Assert.Equal(typeof(PopupBoardScreens), binding.ImplementationType);
    }

    [Fact]
    public void Out_of_energy_opens_the_popup_once_and_a_tap_after_closing_opens_it_again()
    {
        var data = new DataFixture();
        var host = new EngineHost(new HeadlessBackend());
        var views = new ViewModel();
        var popup = host.Root.Add(new OutOfEnergyView(data.Player, new EnergyPurchase(data.Player, data.Prefs)));
        popup.Init(new SignalBus(), views, new PopupViewModel());
        // Shares views with the popup, but not the PopupViewModel, so the view is found through
        // views alone.
        var screens = new PopupBoardScreens(views, new PopupViewModel(), data.Log);
        host.RunFrames(1);

        screens.ShowOutOfEnergy();
        host.RunFrames(2);
        Assert.True(popup.ActiveSelf);
        screens.ShowOutOfEnergy();
        Assert.True(popup.ActiveSelf);

        popup.CloseButton.OnClick.Invoke();
        // Closing takes time, so the popup counts as inactive only after this step.
        host.Step(1f);
        Assert.False(popup.ActiveSelf);
        screens.ShowOutOfEnergy();
        Assert.True(popup.ActiveSelf);
    }

    [Fact]
    public void Without_a_registered_popup_the_request_is_logged_and_the_tap_goes_on()
    {
        var data = new DataFixture();
        var screens = new PopupBoardScreens(new ViewModel(), new PopupViewModel(), data.Log);
        // Must return normally as well as log, since a throw here would break the tap that asked
        // for the popup.
        screens.ShowOutOfEnergy();
        Assert.Contains(data.LogSink.MessagesAt(LogLevel.Error), m => m.Contains("OutOfEnergyView", StringComparison.Ordinal));
    }
}
