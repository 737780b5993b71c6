/*
 * Drives the menu inside a started game: opening it from the header, using its entries, and
 * pressing back with different popups on top. Views are looked up through the run's view models,
 * and taps and key presses are followed by a number of frames, because panels slide and popups
 * fade before their state settles. The back key tests depend on stacking order: the topmost popup
 * is closed first, and the quit question appears when nothing is left to close. Disposing the test
 * disposes the game it started.
 */
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Game.Screens.Menu;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Offers;

namespace Hearthmerge.Tests.Game.Screens.Menu;

/// <summary>The menu from the header's button, its entries, and what the back key closes or opens.</summary>
public sealed class MenuTests : IDisposable
{
    private readonly OffersGame _game = new();
    private readonly OffersRun _run;

    public MenuTests() => _run = _game.Start();

    public void Dispose() => _game.Dispose();

    private MainScreenView Main => _run.Get<ViewModel>().Get<MainScreenView>();
    private MenuView Menu => _run.Get<ViewModel>().Get<MenuView>();
    private QuitPopupView Quit => _run.Get<PopupViewModel>().Get<QuitPopupView>();
    /// <summary>
    /// The cast holds because the run uses the headless backend, whose scripted input lets a test
    /// press keys.
    /// </summary>
    private ScriptedInput Input => ((HeadlessBackend)_run.Host.Backend).Input;

    /// <summary>
    /// Goes through the real header button and waits 30 frames for the slide, so a caller can press
    /// menu entries straight away.
    /// </summary>
    private void OpenMenu()
    {
        Assert.True(Main.Resources.MenuButton.Click());
        _run.Host.RunFrames(30);
        Assert.True(Menu.IsOpen);
    }

    /// <summary>
    /// The frames after the key let one popup finish closing or opening before the next press is
    /// judged.
    /// </summary>
    private void Back()
    {
        Input.Back();
        _run.Host.RunFrames(30);
    }

    [Fact]
    public void The_header_button_slides_the_panel_in_and_the_close_button_slides_it_out()
    {
        Assert.False(Menu.ActiveSelf);
        OpenMenu();
        Assert.Equal(MenuView.ShownX, Menu.SettingsPanel.Position.X, 1);

        Assert.True(Menu.CloseButton.Click());
        _run.Host.RunFrames(30);
        Assert.False(Menu.ActiveSelf);
        Assert.Equal(MenuView.HiddenX, Menu.SettingsPanel.Position.X, 1);
    }

    [Fact]
    public void Play_and_my_village_move_the_main_screen_and_close_the_menu()
    {
        OpenMenu();
        Assert.True(Menu.PlayButton.Click());
        // Waits longer than for the menu alone, since the main screen has to scroll across as
        // well.
        _run.Host.RunFrames(90);
        Assert.True(GlobalProperties.IsOnGameBoard.Value);
        Assert.False(Menu.ActiveSelf);

        // The first half leaves the game on the board, so My Village has a real move to make.
        OpenMenu();
        Assert.True(Menu.MyVillageButton.Click());
        _run.Host.RunFrames(90);
        Assert.False(GlobalProperties.IsOnGameBoard.Value);
        Assert.False(Menu.ActiveSelf);
    }

    [Fact]
    public void Shop_and_map_open_their_popups_with_the_menu_gone()
    {
        OpenMenu();
        Assert.True(Menu.ShopButton.Click());
        _run.Host.RunFrames(30);
        Assert.True(_run.Shop.IsShopOpen);
        Assert.False(Menu.ActiveSelf);
        // The shop is closed and given time to leave, so the second menu opening starts from a
        // clear screen.
        _run.Shop.Hide();
        _run.Host.RunFrames(60);

        OpenMenu();
        Assert.True(Menu.MapButton.Click());
        _run.Host.RunFrames(30);
        Assert.True(_run.Get<PopupViewModel>().Get<VillageListPopupView>().ActiveSelf);
        Assert.False(Menu.ActiveSelf);
    }

    [Fact]
    public void The_back_key_closes_the_top_popup_first_and_asks_to_quit_only_when_none_is_open()
    {
        // The shop opens first and the menu second, which puts the menu on top. The presses must
        // then peel them off in that order: menu, shop, then the quit question, which a fourth
        // press closes again without quitting.
        Main.OpenShop();
        _run.Host.RunFrames(30);
        Menu.Show();
        _run.Host.RunFrames(30);
        Assert.Same(Menu, BackKeyRouter.TopPopup(_run.Host.Root));

        Back();
        Assert.False(Menu.ActiveSelf);
        Assert.True(_run.Shop.IsShopOpen);
        Assert.False(Quit.ActiveSelf);

        Back();
        Assert.False(_run.Shop.IsShopOpen);
        Assert.False(Quit.ActiveSelf);

        Back();
        // Being active is not enough; the popup must also block input to count as open.
        Assert.True(Quit.ActiveSelf && Quit.BlocksRaycasts);
        Back();
        Assert.False(Quit.ActiveSelf);
        Assert.False(_run.Host.QuitRequested);
    }

    [Fact]
    public void A_popup_that_waits_for_a_choice_keeps_the_back_key_from_closing_it_or_asking_to_quit()
    {
        var loading = _run.Get<PopupViewModel>().Get<LoadingTransitionView>();
        loading.Show();
        _run.Host.RunFrames(30);
        // The press must be swallowed: the loading view stays, and the quit question does not come
        // up in its place.
        Back();
        Assert.True(loading.ActiveSelf);
        Assert.False(Quit.ActiveSelf);
    }

    [Theory]
    [InlineData("no", false)]
    [InlineData("close", false)]
    [InlineData("yes", true)]
    public void Only_yes_on_the_quit_question_ends_the_run(string press, bool quits)
    {
        Back();
        // "close" takes the default arm.
        var button = press switch { "yes" => Quit.YesButton, "no" => Quit.NoButton, _ => Quit.CloseButton };
        Assert.True(button.Click());
        _run.Host.RunFrames(30);
        Assert.Equal(quits, _run.Host.QuitRequested);
        // After yes the question stays up while the quit request stands; the other two answers
        // close it.
        Assert.Equal(quits, Quit.ActiveSelf);
    }
}
