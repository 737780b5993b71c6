/*
 * Tests what a player sees and taps on a task card, with the shipped sprites loaded so that
 * pictures can be checked by name. Both tests use the order t1, which needs a bear and a bear_2,
 * on the shared task fixture, whose flights land only when a test lets them.
 */
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Board.Popups;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Progression;
using Hearthmerge.Game.Progression.Tasks;
using Hearthmerge.Tests.Game.Content;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Progression.Tasks;

/// <summary>The card as the player meets it, with the shipped pictures behind it.</summary>
public sealed class TaskCardTests
{
    private readonly TaskFixture _f = new(new SpriteLibrarySource(new SpriteLoader(
        new SpriteLibrary(new HeadlessRenderer(), ShippedContent.AssetsFolder, new Log(LogLevel.Error, new MemoryLogSink())))));

    public TaskCardTests() => _f.WithTasks(1, TaskFixture.Task("t1", "bear", "bear_2"), TaskFixture.Task("t2", "egg"));

    private TaskView Card => _f.CardOf("t1");

    [Fact]
    public void A_required_items_picture_opens_its_chain_until_the_card_can_be_handed_in()
    {
        var popup = new InfoPopupView(_f.Board.Catalog, _f.Data.Player, _f.Data.State);
        _f.Board.Host.Root.AddChild(popup);
        popup.Init(_f.Data.Signals, _f.Board.ViewModel, _f.Popups);
        _f.Start();

        // The buttons follow the order of the required items, so index 1 is bear_2.
        Card.ItemsButtons[1].Click();
        Assert.True(popup.ActiveSelf);
        Assert.Equal("bear_2", popup.Content!.ItemId);
        Assert.Equal("bears", popup.Caption);

        popup.Hide();
        _f.Board.Host.RunFrames(1);
        // The popup must be closed here, or the last check could not tell a blocked tap from a
        // popup left open.
        Assert.False(popup.ActiveSelf);
        _f.Put(0, "bear");
        _f.Put(4, "bear_2");
        _f.BoardChanged();
        Assert.True(Card.CompleteButton.ActiveSelf);

        // Ready to hand in, a tap on the pictures must not bury the complete button under a popup.
        Card.ItemsButtons[0].Click();
        Assert.False(popup.ActiveSelf);
    }

    [Fact]
    public void The_coins_fly_to_the_header_as_the_coin_picture()
    {
        _f.Start();
        _f.Put(0, "bear");
        _f.Put(4, "bear_2");
        _f.BoardChanged();
        Card.CompleteButton.Click();
        // Completion runs in two flights: the items land first, the coins start within the next
        // 0.2 seconds, and the second LandAll brings those in.
        _f.Flights.LandAll();
        _f.Board.Host.Step(0.2f);
        _f.Flights.LandAll();

        // One bear at 3 stars and one bear_2 at 6 give 9 coins.
        Assert.Equal(9, _f.Earned);
        Assert.Equal("coin", _f.Flights.CoinSprite?.Name);
    }
}
