/*
 * Covers how popups built on PopupViewBase take turns through the processor's queue, bypass it,
 * and hide and restore the interface behind them. Nested views record what a popup does to them,
 * such as whether the village buttons are enabled or how opaque the main screen's buttons are.
 * Each test has its own SchedulerFixture, and queued popups move on only when the test runs frames
 * on its host.
 */
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Tests.Game.Core;

public sealed class PopupFrameworkTests : IDisposable
{
    private sealed class OfferPopup : PopupViewBase
    {
        public override bool PlaySound => false;
    }

    private sealed class ShopPopup : PopupViewBase
    {
        public override bool PlaySound => false;
    }

    private sealed class MenuView : ViewBase
    {
    }

    /// <summary>The village page's upgrade buttons, as the popups see them.</summary>
    private sealed class Village : ViewBase, IUpgradableItemsView
    {
        public bool ButtonsEnabled { get; private set; } = true;
        public void DisableButtons() => ButtonsEnabled = false;
        public void EnableButtons() => ButtonsEnabled = true;
    }

    private sealed class MainScreen : ViewBase, IMainScreen
    {
        public float ButtonsAlpha { get; private set; } = 1f;
        public Hearthmerge.Engine.Tweens.AnimationCurve? CustomEase => null;
        public Hearthmerge.Engine.Tweens.AnimationCurve? CustomCloseEase => null;
        public void HideButtonsUI() => ButtonsAlpha = 0f;
        public void ShowButtonsUI() => ButtonsAlpha = 1f;
        public void DisableButtonsExceptHeader() { }
        public void EnableButtonsExceptHeader() { }
        public void BringForwardHeaderButtons() { }
        public void TakeBackHeaderButtons() { }
        public void BringForwardHUDStarButton() { }
        public void TakeBackHUDStarButton() { }
    }

    private readonly SchedulerFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Switches the popup off before Init, so a later ActiveSelf of true can only come from being
    /// shown. Each popup gets fresh registries and shares just the fixture's host, signals and
    /// processor with the others.
    /// </summary>
    private T Add<T>() where T : PopupViewBase, new()
    {
        var popup = _f.Host.Root.Add(new T());
        popup.SetActive(false);
        popup.Init(_f.Signals, new ViewModel(), new PopupViewModel());
        return popup;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void Showing_the_interface_again_leaves_the_village_buttons_off_while_the_board_is_in(bool onBoard, bool villageEnabled)
    {
        var views = new ViewModel();
        var village = _f.Host.Root.Add(new Village());
        var main = _f.Host.Root.Add(new MainScreen());
        // Both views are registered under their interface's RegistryName, not their class name, so
        // a popup can find them without knowing the concrete type.
        views.Register(IUpgradableItemsView.RegistryName, village);
        views.Register(IMainScreen.RegistryName, main);
        var popup = _f.Host.Root.Add(new OfferPopup());
        popup.Init(_f.Signals, views, new PopupViewModel());
        _f.Host.RunFrames(1);
        Hearthmerge.Game.Core.Global.GlobalProperties.IsOnGameBoard.Value = onBoard;

        // HideUI disables the village buttons in both rows, so the value read after ShowUI shows
        // whether it turned them on again. With onBoard true they stay off, yet the main screen's
        // alpha returns to 1 either way.
        popup.HideUI();
        Assert.False(village.ButtonsEnabled);
        Assert.Equal(0f, main.ButtonsAlpha);

        popup.ShowUI();
        Assert.Equal(villageEnabled, village.ButtonsEnabled);
        Assert.Equal(1f, main.ButtonsAlpha);
    }

    [Fact]
    public void A_queued_popup_shows_when_its_turn_comes_and_the_next_waits_until_it_is_hidden()
    {
        var offer = Add<OfferPopup>();
        var shop = Add<ShopPopup>();

        offer.Show(new QueuePopupSettings(true, 5));
        shop.Show(new QueuePopupSettings(true, 6));
        // A queued Show only enlists the popup; nothing becomes active until a frame runs.
        Assert.False(offer.ActiveSelf);

        // Three frames pass and the shop still waits, because the offer holds the queue until it
        // is hidden, not for a number of frames.
        _f.Host.RunFrames(3);
        Assert.True(offer.ActiveSelf && offer.BlocksRaycasts);
        Assert.False(shop.ActiveSelf);

        offer.Hide();
        _f.Host.RunFrames(2);
        Assert.False(offer.ActiveSelf);
        Assert.True(shop.ActiveSelf);
    }

    [Fact]
    public void An_unqueued_popup_shows_at_once_and_leaves_the_queue_alone()
    {
        var offer = Add<OfferPopup>();

        offer.Show(new QueuePopupSettings(false, 5));

        Assert.True(offer.ActiveSelf);
        // No frame has run here, so a popup without transitions must be fully opaque and clickable
        // within the Show call itself.
        Assert.Equal(1f, offer.Alpha);
        Assert.True(offer.Interactable && offer.BlocksRaycasts);
        Assert.Empty(_f.Processor.PopUpQueue);
    }

    [Fact]
    public void A_popup_destroyed_without_hiding_does_not_hold_the_queue()
    {
        var offer = Add<OfferPopup>();
        var shop = Add<ShopPopup>();
        offer.Show(new QueuePopupSettings(true, 1));
        shop.Show(new QueuePopupSettings(true, 2));
        _f.Host.RunFrames(2);

        // Hide is never called, so the queue has to let go of a destroyed popup by itself, or the
        // shop would wait forever.
        offer.Destroy();
        _f.Host.RunFrames(2);

        Assert.True(shop.ActiveSelf);
    }

    [Fact]
    public void Registries_replace_by_class_name_and_fail_loudly_with_the_name_of_a_view_never_registered()
    {
        var views = new ViewModel();
        var first = new MenuView();
        var second = new MenuView();
        views.Register(first);
        // Registering without a name uses the class name as the key, so the second MenuView takes
        // the first one's place instead of throwing.
        views.Register(second);

        Assert.Same(second, views.Get<MenuView>());
        var error = Assert.Throws<KeyNotFoundException>(() => new PopupViewModel().Get<ShopPopup>());
        Assert.Contains("ShopPopup", error.Message);
    }
}
