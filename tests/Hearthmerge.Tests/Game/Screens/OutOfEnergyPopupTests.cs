/*
 * Plays the out-of-energy popup in a complete game, covering its free refill, its gem purchase and
 * its ad refills. The constructor empties the energy and goes to the board, so a test only has to
 * open the popup and tap. Rewards travel as flying icons and are credited on landing, which is why
 * the tests check twice: once with TapAndLeaveInFlight, while icons are moving, and again after
 * Land.
 */
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Screens.Energy;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Startup;
using Hearthmerge.Tests.Game.Hosting;

namespace Hearthmerge.Tests.Game.Screens;

/// <summary>The out-of-energy popup in the whole game, tapped through the pointer.</summary>
public sealed class OutOfEnergyPopupTests : IDisposable
{
    // A frozen wall clock: the cooldown text counts whole seconds, and a real clock can tick mid-test.
    private readonly GameTestHost _game = new(new GameTestSetup { Clock = new ManualWallClock() });
    private readonly PlayerData _player;
    private readonly OutOfEnergyView _popup;

    public OutOfEnergyPopupTests()
    {
        _player = _game.Resolve<PlayerData>();
        // Emptied before entering the board, so energy seen later can be compared with zero
        // directly.
        _player.PlayerResources.Energy.Value = 0;
        _game.ToBoard();
        _popup = _game.One<OutOfEnergyView>();
    }

    public void Dispose() => _game.Dispose();

    private int Energy => _player.PlayerResources.Energy.Value;
    private int Gems => _player.PlayerResources.Gems.Value;

    private void Open()
    {
        _popup.Show();
        _game.Host.Step(0.5f);
    }

    /// <summary>A tap on the button, then a moment: the icons are on their way, not landed.</summary>
    private void TapAndLeaveInFlight(Hearthmerge.Engine.Nodes.Node button)
    {
        // The button's centre is converted from canvas to window coordinates because the pointer
        // works in the window's. Three frames are enough to handle the tap but too few for a
        // landing.
        _game.Backend.Input.Click(_game.Host.Viewport.CanvasToWindow(button.CanvasCenter));
        _game.Host.RunFrames(3);
    }

    /// <summary>
    /// Three seconds outlast the refill flights, so their payments have been made afterwards.
    /// </summary>
    private void Land() => _game.Host.Step(3f);

    [Fact]
    public void The_free_refill_pays_when_its_icons_land_and_is_offered_only_once()
    {
        Open();
        Assert.True(_popup.FreeButton.ActiveInHierarchy);

        TapAndLeaveInFlight(_popup.FreeButton);
        Assert.Equal(0, Energy);
        Land();
        Assert.Equal(OutOfEnergyView.FreeEnergy, Energy);
        Assert.True(_player.PlayerInfo.IsUsedFreeEnergyReplenishment);

        _popup.Hide();
        _game.Host.Step(0.5f);
        // Energy is drained again, so the free button's absence must come from the used flag and
        // not from having energy.
        _player.PlayerResources.Energy.Value = 0;
        Open();
        Assert.False(_popup.FreeButton.ActiveInHierarchy);
        // Calls the method behind the hidden button: the refill itself has to refuse, not merely
        // the button.
        _popup.TakeFreeRefill();
        Land();
        Assert.Equal(0, Energy);
    }

    [Fact]
    public void A_bought_refill_takes_the_gems_at_once_pays_on_landing_and_doubles_the_price()
    {
        _player.PlayerResources.Gems.Value = 50;
        Open();
        // Read before buying, because the purchase doubles the stored price.
        int price = _game.Resolve<Hearthmerge.Game.Data.Prefs.PrefsHelper>().GetMoreEnergyPrice();
        Assert.Equal($"+{EnergyPurchase.Energy} for {price} gems", _popup.PriceText);

        TapAndLeaveInFlight(_popup.BuyButton);
        // Gems go at the tap and energy arrives at landing; checking both mid-flight fixes that
        // order.
        Assert.Equal(50 - price, Gems);
        Assert.Equal(0, Energy);
        Land();
        Assert.Equal(EnergyPurchase.Energy, Energy);
        Assert.Equal($"+{EnergyPurchase.Energy} for {price * 2} gems", _popup.PriceText);
    }

    [Fact]
    public void Too_few_gems_charge_nothing_grant_nothing_and_close_the_popup()
    {
        // Five is less than the price, so the tap must take the refusal path.
        _player.PlayerResources.Gems.Value = 5;
        Open();

        TapAndLeaveInFlight(_popup.BuyButton);
        Land();

        Assert.Equal(5, Gems);
        Assert.Equal(0, Energy);
        Assert.False(_popup.ActiveSelf);
    }

    [Fact]
    public void A_watched_ad_pays_25_on_landing_and_the_eighth_turns_the_group_into_the_cooldown()
    {
        var prefs = _game.Resolve<Hearthmerge.Game.Data.Prefs.PrefsHelper>();
        var ads = _game.Resolve<Hearthmerge.Game.Core.StandIns.RewardedAdsHelper>();
        // Six refills already used out of 8 leave 2, so the test can reach the limit with two ads.
        prefs.Store.SetInt("energy_popup_ad", 6);
        Open();
        Assert.True(_popup.ShowsInStock);
        Assert.Equal("2 of 8 ad refills left", _popup.CountText);
        Assert.True(_popup.WatchAdButton.IsInteractable);

        TapAndLeaveInFlight(_popup.WatchAdButton);
        // The button must be off while an ad is up, so one tap cannot start a second.
        Assert.False(_popup.WatchAdButton.IsInteractable);
        var ad = ((Hearthmerge.Platform.Ads.SimulatedAdUnit)ads.Rewarded).Overlay;
        Assert.NotNull(ad);
        // Long enough for the simulated ad to finish and remove its overlay; the reward's flight
        // comes after that.
        _game.Host.Step(6f);
        Assert.Null(((Hearthmerge.Platform.Ads.SimulatedAdUnit)ads.Rewarded).Overlay);
        Land();
        Assert.Equal(EnergyAdRefill.Energy, Energy);
        Assert.Equal("1 of 8 ad refills left", _popup.CountText);
        Assert.True(_popup.WatchAdButton.IsInteractable, "the next ad is loaded and a refill is left");

        TapAndLeaveInFlight(_popup.WatchAdButton);
        _game.Host.Step(6f);
        Land();
        Assert.Equal(2 * EnergyAdRefill.Energy, Energy);
        Assert.False(_popup.ShowsInStock);
        Assert.True(_popup.ShowsOutOfStock);
        // The full four hours still show, although the host has stepped many seconds, because the
        // cooldown reads the frozen wall clock.
        Assert.Equal("04h 00m", _popup.TimerText);
    }
}
