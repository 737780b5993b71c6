/*
 * Follows a purchase through the whole running game: a shop button opens the store sheet, the
 * sheet's buy button writes a receipt, the controller grants the payouts, and the receipt closes
 * once they are credited. Resource payouts fly as icons and are credited on landing, so tests read
 * balances before and after Settle to tell the two moments apart. The restart tests start several
 * games in turn from one OffersGame, whose stored data carries over. Each run must Quit before the
 * next one starts.
 */
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Offers.Products;
using Hearthmerge.Game.Offers.Shop;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Platform.Store;
using Hearthmerge.Tests.Game.Core;
using Microsoft.Data.Sqlite;

namespace Hearthmerge.Tests.Game.Offers;

/// <summary>The buy road in the running game: shop, test store sheet, grant, receipts.</summary>
public sealed class ShopPurchaseTests : IDisposable
{
    private readonly OffersGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The first gem button sells gems_small, which pays 30 gems.
    /// </summary>
    private static IAPButton GemButton(OffersRun run) => run.Shop.GemsRectTransform.Buttons[0];

    [Fact]
    public void Buying_a_gem_pack_through_the_sheet_flies_its_icons_credits_on_landing_and_closes_the_receipt()
    {
        var run = _game.Start();
        int gems = run.Gems;
        var flights = new List<CollectAnimationSignal>();
        run.Game.Signal.Subscribe<CollectAnimationSignal>(s => flights.Add(s));
        var heard = new List<(MarketProductKeys Key, int GemsThen)>();
        // The balance is noted inside the handler, because that is the moment in question: a later
        // read could not tell whether the event came before the credit.
        run.Controller.OnPurchaseSuccess += p => heard.Add((p.Key, run.Gems));

        run.Get<Hearthmerge.Game.Core.Views.ViewModel>().Get<MainScreenView>().OpenShop();
        Assert.True(run.Shop.IsShopOpen);
        Assert.Equal("$1.99", GemButton(run).PriceText);
        Assert.True(GemButton(run).Click());

        var sheet = run.Store.Sheet;
        Assert.NotNull(sheet);
        Assert.Equal("$1.99", sheet.PriceText.Text);
        Assert.Equal("Handful", sheet.Product.Title);
        Assert.True(sheet.BuyButton.Click());

        // Raised before anything is credited; the icons are on their way, the gems not yet.
        Assert.Equal([(MarketProductKeys.gems_small, gems)], heard);
        // 30 gems would make 1 + 30 / 2 = 16 icons, and the cap brings that to 15. Amount counts
        // icons, not gems.
        Assert.Equal(15, Assert.Single(flights).Amount);
        Assert.Equal(gems, run.Gems);
        // The cloud save is asked for while the icons still fly, without waiting for the landing.
        Assert.True(run.Get<SaveRequests>().NeedSaveCloud);
        Assert.True(run.Result.ActiveSelf);
        Assert.Equal("Handful", run.Result.Title);
        // Still open at this point. If the game stopped now, the receipt is what would let the
        // next start grant the gems.
        Assert.Single(run.Store.UngrantedReceipts());

        run.Settle();
        Assert.Equal(gems + 30, run.Gems);
        Assert.Empty(run.Store.UngrantedReceipts());
    }

    [Fact]
    public void A_bundle_pays_its_resources_on_landing_in_payout_order_and_its_items_at_once()
    {
        var run = _game.Start();
        int energy = run.Energy, gems = run.Gems;
        var main = run.Get<Hearthmerge.Game.Core.Views.ViewModel>().Get<MainScreenView>();
        var flights = new List<(System.Numerics.Vector2 To, int Icons)>();
        // The end point tells which counter a flight goes to, and so which resource it carries.
        run.Game.Signal.Subscribe<CollectAnimationSignal>(s => flights.Add((s.End, s.Amount)));

        Assert.True(run.Controller.Payout(MarketProductKeys.special_bundle));

        // 10 energy gives 1 + 5 = 6 icons and 1 gem gives 1 + 0 = 1. The order is part of the
        // check: energy flies before gems.
        Assert.Equal([(main.GetEnergyPosition(), 6), (main.GetGemPosition(), 1)], flights);
        // Read before Settle: items go straight to the rewards and do not wait for a flight.
        Assert.Equal(["chest_2", "chest_2"], run.Player.PlayerResources.Rewards.Where(r => r == "chest_2"));
        Assert.Equal(energy, run.Energy);
        run.Settle();
        Assert.Equal((energy + 10, gems + 1), (run.Energy, run.Gems));
    }

    [Fact]
    public void A_grant_without_animation_credits_everything_at_once_and_leaves_the_next_grant_animated()
    {
        var run = _game.Start();
        int energy = run.Energy, gems = run.Gems;
        int flights = 0, floats = 0;
        run.Game.Signal.Subscribe<CollectAnimationSignal>(_ => flights++);
        run.Game.Signal.Subscribe<FloatTextImageAnimationSignal>(_ => floats++);
        bool credited = false;

        // The callback must have run by the time Payout returns, since there is no landing to wait
        // for.
        Assert.True(run.Controller.Payout(MarketProductKeys.special_bundle, showAnimation: false, onCredited: () => credited = true));

        Assert.True(credited);
        Assert.Equal((energy + 10, gems + 1, 0, 0), (run.Energy, run.Gems, flights, floats));
        Assert.Equal(2, run.Player.PlayerResources.Rewards.Count(r => r == "chest_2"));
        Assert.True(run.Result.ActiveSelf);

        // A grant with the default setting follows, to show that switching the animation off held
        // for one call and did not stick.
        run.Controller.Payout(MarketProductKeys.gems_small);
        Assert.Equal(1, flights);
    }

    [Fact]
    public void Exit_closes_the_result_without_the_confirmation_that_continue_raises()
    {
        var run = _game.Start();
        var confirmed = new List<MarketProductKeys>();
        run.Controller.OnButtonPressedPurchaseSuccess += p => confirmed.Add(p.Key);

        run.Controller.Payout(MarketProductKeys.gems_small, showAnimation: false);
        run.Result.ExitButton.Click();
        // Lets the result close before the next grant opens it again.
        run.Host.RunFrames(30);
        run.Controller.Payout(MarketProductKeys.special_bundle, showAnimation: false);
        run.Result.ContinueButton.Click();

        // One entry shows both halves: Exit on the gem pack raised nothing, and Continue on the
        // bundle did.
        Assert.Equal([MarketProductKeys.special_bundle], confirmed);
    }

    [Fact]
    public void A_key_without_a_row_grants_nothing_and_raises_nothing()
    {
        var run = _game.Start();
        int raised = 0;
        run.Controller.OnPurchaseSuccess += _ => raised++;

        Assert.False(run.Controller.Payout(MarketProductKeys.royal_bundle));
        // The refused key must not bring up the packs either, so the failed grant leaves no trace
        // on screen.
        Assert.False(run.Scene<PacksController>().PacksShown);
        Assert.Equal(0, raised);
        Assert.False(run.Result.ActiveSelf);
    }

    [Fact]
    public void Cancel_on_the_sheet_grants_nothing_raises_nothing_and_writes_no_receipt()
    {
        var run = _game.Start();
        int gems = run.Gems, raised = 0;
        run.Controller.OnPurchaseSuccess += _ => raised++;
        run.Shop.ShowAt(ShopSection.Gems);

        GemButton(run).Click();
        Assert.True(run.Store.Sheet!.CancelButton.Click());
        run.Settle();

        Assert.Null(run.Store.Sheet);
        Assert.Equal((gems, 0), (run.Gems, raised));
        Assert.False(run.Result.ActiveSelf);
        // Owns would be true if a receipt for the pack had been recorded, so this shows that
        // cancelling wrote none.
        Assert.False(run.Store.Owns("gems_small"));
    }

    [Fact]
    public void A_purchase_paid_for_but_cut_short_by_a_quit_is_granted_exactly_once_at_the_next_start()
    {
        var first = _game.Start();
        int gems = first.Gems;
        // The payment went through; the game quit before the grant.
        Assert.NotNull(first.Backend.RecordReceipt("gems_small"));
        first.Quit();

        var second = _game.Start();
        // The start itself picks up the open receipt; the test makes no purchase call, and Settle
        // lets the gems land.
        second.Settle();
        Assert.Equal(gems + 30, second.Gems);
        Assert.Empty(second.Store.UngrantedReceipts());
        second.Quit();

        // The third start proves that the closed receipt was kept on disk: had it been lost at
        // quit, the balance would now stand at 60 more than at first.
        var third = _game.Start();
        third.Settle();
        Assert.Equal(gems + 30, third.Gems);
    }

    [Fact]
    public void A_quit_while_the_icons_fly_lands_them_before_the_save_and_the_next_start_grants_nothing_more()
    {
        var first = _game.Start();
        int gems = first.Gems;
        first.Shop.ShowAt(ShopSection.Gems);
        GemButton(first).Click();
        first.Store.Sheet!.BuyButton.Click();
        // No Settle before this, so the gems are still in the air. Quit has to credit them and
        // close the receipt together: crediting alone would pay again at the next start, closing
        // alone would lose them.
        first.Quit();

        var second = _game.Start();
        second.Settle();
        Assert.Equal(gems + 30, second.Gems);
        Assert.Empty(second.Store.UngrantedReceipts());
    }

    [Fact]
    public void The_ad_removal_stays_owned_after_a_restart_and_on_a_new_device_of_the_same_account()
    {
        var first = _game.Start();
        // Kept to link the second device to the same account further down.
        string player = first.Backend.PlayerId!;
        first.Shop.ShowAt(ShopSection.NoAds);
        Assert.True(first.Shop.NoAdsSection.ActiveSelf);
        first.Shop.NoAdsButton.Click();
        first.Store.Sheet!.BuyButton.Click();
        // Read without Settle: the ad removal has no icons to wait for and applies as soon as it
        // is bought.
        Assert.False(first.Player.PlayerInfo.ShowAds);
        Assert.False(first.Shop.NoAdsSection.ActiveSelf);
        first.Quit();

        var restarted = _game.Start();
        Assert.False(restarted.Player.PlayerInfo.ShowAds);
        restarted.Shop.Show();
        Assert.False(restarted.Shop.NoAdsSection.ActiveSelf);
        // Taken once: the button sells it no more.
        Assert.False(restarted.Shop.Purchases.Buy(MarketProductKeys.no_ads));
        restarted.Quit();

        // Another device: its own id and an empty store, logged in to the same account, before any cloud save.
        string newDevice = new string('b', 32);
        // Written between runs, so the next start reads this id and takes itself for another
        // device.
        File.WriteAllText(Path.Combine(_game.Folders.Data, "device-id"), newDevice);
        AddDeviceLogin(newDevice + "Desktop", player);
        // An empty store rules out the local save as the source of the ad removal.
        var other = _game.Start(new MemoryKeyValueStore());
        // Checked first: if the login had created a new player, the next line would say nothing
        // about the shared account.
        Assert.Equal(player, other.Backend.PlayerId);
        Assert.False(other.Player.PlayerInfo.ShowAds);
    }

    /// <summary>
    /// Links a device to an existing player by writing the login row straight into the backend's
    /// database. Call it while no game is running and before the start that should use the link.
    /// The key is the device id followed by "Desktop".
    /// </summary>
    private void AddDeviceLogin(string deviceKey, string player)
    {
        // Without pooling, disposing the connection really closes the file, so no handle is left
        // when the next game opens it or the test folder is cleaned up.
        using var connection = new SqliteConnection("Data Source=" + Path.Combine(_game.Folders.Data, Hearthmerge.Game.Core.Composition.GameStartOptions.BackendFileName("5E1A7")) + ";Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "INSERT INTO device_logins (device_key, player_id) VALUES ($key, $player)";
        command.Parameters.AddWithValue("$key", deviceKey);
        command.Parameters.AddWithValue("$player", player);
        command.ExecuteNonQuery();
    }
}
