/*
 * Plays the chain offer through a started game, checking the controller's saved index against the
 * row of three cards on screen. The constructor puts the content files in place before a test
 * calls Start, and StartOffer then brings the popup up. The index moves at once when a card is
 * taken, whereas the row is checked after frames have run, so a new test has to step frames
 * between a take and a look at the cards.
 */
using Hearthmerge.Game.Core.Composition;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.ChainOffers;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Offers;

/// <summary>The chain offer's popup in the running game, over the shipped lists.</summary>
public sealed class ChainOffersViewTests : IDisposable
{
    private readonly OffersGame _game = new();

    public ChainOffersViewTests()
    {
        foreach (var file in new[] { ChainOffersInstaller.FileName, IAPProductsInstaller.FileName })
            _game.Folders.WriteContent(file, File.ReadAllText(Path.Combine(Content.ShippedContent.ContentFolder, file)));
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Sets the village before calling the check directly, then runs 90 frames so that the popup is
    /// up when the view is handed back.
    /// </summary>
    private static (ChainOfferController Controller, ChainOffersView View) StartOffer(OffersRun run)
    {
        run.Get<GameState>().ThemeState.Village.Value = 3;
        var controller = run.Scene<ChainOfferController>();
        controller.CheckAndStartChainOffersPack();
        run.Host.RunFrames(90);
        return (controller, run.Get<PopupViewModel>().Get<ChainOffersView>());
    }

    [Fact]
    public void The_popup_shows_three_cards_from_the_current_one_and_a_free_take_moves_the_row_on()
    {
        var run = _game.Start();
        var (controller, view) = StartOffer(run);
        var floats = new List<string>();
        run.Game.Signal.Subscribe<FloatTextAnimationSignal>(s => floats.Add(s.Text));

        Assert.True(view.ActiveSelf);
        Assert.True(run.Get<ViewModel>().Get<BadgeOffers>().IsShown(OfferBadgeKind.ChainOffer));
        Assert.Equal(controller.GetTitleOffer(), view.Title);
        Assert.Equal([0, 1, 2], view.Cards.Select(c => c.Id));
        Assert.False(view.Cards[0].IsLocked);
        Assert.True(view.Cards[1].IsLocked && view.Cards[2].IsLocked);
        Assert.Equal(["x1"], view.Cards[0].SlotTexts);

        // Both presses on the locked card are accepted, yet the list ends with one message: the
        // second press, with no frame between, must not float the text again.
        Assert.True(view.Cards[1].BlockButton.Click());
        Assert.True(view.Cards[1].BlockButton.Click());
        Assert.Equal([CardOfferView.UnlockCard], floats);

        // The second press comes before any frame has run and must be refused, or one double press
        // would take two cards and leave the index at 2.
        Assert.True(view.Cards[0].FreeButton.Click());
        Assert.False(view.Cards[0].FreeButton.Click());
        Assert.Equal(1, controller.ChainOfferData.CurrentCardIndex);
        run.Host.RunFrames(180);

        Assert.Equal([1, 2, 3], view.Cards.Select(c => c.Id));
        Assert.True(view.Cards[0].IsFirst);
        Assert.False(view.Cards[0].IsLocked);
        Assert.True(view.Cards[0].PaidButton.ActiveSelf);
    }

    [Fact]
    public void With_two_cards_left_the_third_view_is_transparent_and_the_last_take_shows_the_completion_panel()
    {
        var run = _game.Start();
        var (controller, view) = StartOffer(run);
        // The loop stops at the last index but one: with 10 cards, last is 9 and the index stops
        // at 8, leaving cards 8 and 9 for three views.
        int last = controller.Cards.Count - 1;
        while (controller.ChainOfferData.CurrentCardIndex < last - 1) controller.ChainOfferData.IncrementCard();
        // The index was moved straight in the data, behind the view's back, so the popup is closed
        // and reopened to build its row from the new position.
        view.Hide();
        run.Host.RunFrames(30);
        view.Show();
        run.Host.RunFrames(90);

        Assert.Equal([true, true, false], view.Cards.Select(c => c.IsShownCard));
        while (!controller.AllCardsTaken)
        {
            // TakeFree returning false is taken to mean a paid card, which is then paid out by
            // product without going through the store sheet.
            if (!controller.TakeFree()) Assert.True(run.Controller.Payout(controller.CurrentCard!.Product, showAnimation: false));
            run.Host.RunFrames(200);
        }

        Assert.True(view.IsCompletionShown);
        Assert.False(run.Get<ViewModel>().Get<BadgeOffers>().IsShown(OfferBadgeKind.ChainOffer));
    }

    [Fact]
    public void A_paid_card_closed_with_exit_stays_in_the_row_unpressable_and_the_next_show_starts_at_the_following_card()
    {
        var run = _game.Start();
        var (controller, view) = StartOffer(run);
        Assert.True(controller.TakeFree());
        run.Host.RunFrames(180);
        // Kept so that the later check can tell the same card object from a new one in its place.
        var paid = view.Cards[0];
        Assert.Equal(1, paid.Id);

        Assert.True(paid.PaidButton.Click());
        Assert.True(run.Store.Sheet!.BuyButton.Click());
        Assert.Equal(2, controller.ChainOfferData.CurrentCardIndex);
        Assert.True(run.Result.ExitButton.Click());
        run.Host.RunFrames(120);

        Assert.Same(paid, view.Cards[0]);
        // The card is already bought, so a press must neither open a second sheet nor move the
        // index past 2.
        Assert.False(paid.PaidButton.Click());
        Assert.Null(run.Store.Sheet);
        Assert.Equal(2, controller.ChainOfferData.CurrentCardIndex);

        view.Hide();
        run.Host.RunFrames(30);
        view.Show();
        run.Host.RunFrames(90);
        Assert.Equal([2, 3, 4], view.Cards.Select(c => c.Id));
    }
}
