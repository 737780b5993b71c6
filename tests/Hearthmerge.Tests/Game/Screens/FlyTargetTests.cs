/*
 * Checks where the collect animation ends when an item on the board is collected or sold. The
 * constructor subscribes to the animation signal before going to the board, and the tests compare
 * the one recorded flight's end with the centre of a header icon. Place supplies the item, and
 * real clicks on its cell or on the info panel set the flight off.
 */
using System.Numerics;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Startup;
using Hearthmerge.Tests.Game.Hosting;

namespace Hearthmerge.Tests.Game.Screens;

/// <summary>Rewards leaving the board fly to the header counter of the resource they pay.</summary>
public sealed class FlyTargetTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly List<CollectAnimationSignal> _flights = new();

    public FlyTargetTests()
    {
        _game.Resolve<ISignalBus>().Subscribe<CollectAnimationSignal>(s => _flights.Add(s));
        _game.ToBoard();
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Creates the item in the first cell that is empty, enabled and visible, and throws if there
    /// is none. Half a second then passes so the item can settle before it is clicked.
    /// </summary>
    private IBoardCell Place(string itemId)
    {
        var controllers = _game.Resolve<GameBoardGridControllers>();
        var grid = controllers.GetGameBoardGridView()!;
        var empty = grid.Cells.First(c => c.Item.ItemId == "empty" && !c.Item.IsDisabled && c.Node.ActiveInHierarchy);
        var cell = controllers.CreateItem(null, empty, itemId, false)!;
        _game.Host.Step(0.5f);
        return cell;
    }

    /// <summary>
    /// Any name other than energy or gems gives the coin icon.
    /// </summary>
    private Vector2 Counter(string resource) => resource switch
    {
        "energy" => _game.Screen.Resources.EnergyIcon.CanvasCenter,
        "gems" => _game.Screen.Resources.GemsIcon.CanvasCenter,
        _ => _game.Screen.Resources.CoinsIcon.CanvasCenter,
    };

    [Theory]
    [InlineData("energy_1", "energy")]
    [InlineData("gems_1", "gems")]
    [InlineData("coins_1", "coins")]
    public void A_collected_item_flies_to_the_counter_of_what_it_pays(string itemId, string resource)
    {
        var cell = Place(itemId);

        _game.Click(cell.Node);
        // The first click selects the item and the second one collects it.
        _game.Click(cell.Node);

        var flight = Assert.Single(_flights);
        Assert.Equal(Counter(resource), flight.End);
        // Makes sure the icons lie at different points; if two shared a centre, the match above
        // would prove nothing.
        foreach (var other in new[] { "energy", "gems", "coins" }.Where(r => r != resource))
            Assert.NotEqual(Counter(other), flight.End);
    }

    [Fact]
    public void A_sold_item_flies_its_coins_to_the_coin_counter()
    {
        var cell = Place("garden_3");
        // A single click only selects the item, which brings up its info panel in the slot.
        _game.Click(cell.Node);
        var panel = _game.Screen.InfoPanelSlot.DescendantsOfType<InfoPanelView>().Single();

        // This button sells the selected item, and the sale pays in coins.
        _game.Click(panel.StarButton.Button);

        var flight = Assert.Single(_flights);
        Assert.Equal(Counter("coins"), flight.End);
    }
}
