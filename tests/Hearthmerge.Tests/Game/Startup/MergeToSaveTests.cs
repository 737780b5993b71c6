/*
 * Plays one drag on the started game and follows its result through the live board state, the
 * order card and the local save. The test picks an order that a single merge can complete, lays
 * out the other required items and two parts, and drags one part onto the other through the host.
 * The board is checked by cell index before and after saving, since the saved text is read back
 * into the same state type.
 */
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Rules;
using Hearthmerge.Game.Core.Json;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Game.Progression.Tasks;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Hosting;

namespace Hearthmerge.Tests.Game.Startup;

/// <summary>One player action through the whole started game: a drag merges two items, an order lights, the save keeps it.</summary>
public sealed class MergeToSaveTests : IDisposable
{
    private readonly GameTestHost _game = new(new GameTestSetup { Clock = new ManualWallClock() });

    public void Dispose() => _game.Dispose();

    [Fact]
    public void Dragging_an_item_onto_its_twin_merges_it_lights_the_order_and_the_next_save_holds_the_result()
    {
        _game.ToBoard();
        var rules = _game.Resolve<GameBoardGridControllers>().Rules!;
        var catalog = _game.Resolve<ItemsCatalog>();
        var state = _game.Resolve<GameState>();
        var card = _game.Resolve<TaskController>().TaskPanel!.TaskViews.First(c => c.ActiveSelf && c.TaskId.Length > 0);
        var (result, part) = MergeMaking(catalog, card.RequiredItemsId);
        var empties = rules.Context.Grid.Cells.Where(c => c.Item is EmptySlot).ToList();
        // An order of n items needs n - 1 cells for the others and two for the parts, n + 1 in
        // all; three items take four cells.
        Assert.True(empties.Count >= card.RequiredItemsId.Count + 1, "the new board has too few free cells for the order");

        // The order's other items stand on the board; the one missing comes from the merge.
        var (drag, drop) = (empties[0], empties[1]);
        rules.Items.Replace(drag, part);
        rules.Items.Replace(drop, part);
        var others = card.RequiredItemsId.ToList();
        // Removes one occurrence only, so an order asking for the same item twice still gets the
        // second one placed.
        others.Remove(result.ItemId!);
        for (int i = 0; i < others.Count; i++) rules.Items.Replace(empties[2 + i], catalog.GetItemById(others[i])!);
        // Lets the card react to the placed items, so the next check proves the order really lacks
        // the merge result.
        _game.Host.RunFrames(3);
        Assert.False(card.CompleteButton.ActiveSelf, "the order was complete before the merge");
        // Taken before the drag; the wait further down ends when the stored text differs from it.
        string savedBefore = _game.Store.GetString(SaveKeys.GameBoardState);
        // Both indices are noted before the drag, because the merge changes what stands in these
        // cells.
        int dropCell = drop.SlotIndex;
        int dragCell = drag.SlotIndex;

        _game.Drag(drag.WorldPosition, drop.WorldPosition);

        Assert.Equal(result.ItemId, Entry(state.BoardState, dropCell)?.ItemId);
        Assert.IsType<EmptySlot>(Entry(state.BoardState, dragCell));
        Assert.True(card.CompleteButton.ActiveSelf, "the order card did not light after the merge");

        _game.RunUntil(() => _game.Store.GetString(SaveKeys.GameBoardState) != savedBefore, "the local save after the merge", 2f);
        var saved = GameJson.Deserialize<GameBoardState>(_game.Store.GetString(SaveKeys.GameBoardState))!;
        Assert.Equal(result.ItemId, Entry(saved, dropCell)?.ItemId);
        // An emptied cell keeps its entry: an EmptySlot on the live board, the empty item id once
        // read back from the save.
        Assert.Equal(CellBehaviour.EmptyItemId, Entry(saved, dragCell)?.ItemId);
    }

    /// <summary>
    /// Null when no entry has the cell; throws when two entries claim it, so a duplicated cell
    /// fails the test.
    /// </summary>
    private static ItemBehaviour? Entry(GameBoardState board, int cell) => board.Values.SingleOrDefault(e => e.CellIndex == cell);

    /// <summary>A required plain item that two of the level below merge into, and that level's item.</summary>
    private static (Catalog Result, Catalog Part) MergeMaking(ItemsCatalog catalog, IEnumerable<string> required)
    {
        foreach (string id in required)
        {
            var result = catalog.GetItemById(id);
            if (result?.ItemClass != "Item") continue;
            var data = result.CustomData;
            // For a required item of level 3 this finds a plain item of level 2 in the same
            // category; a lowest-level item has no such part and is passed over.
            var part = catalog.Catalog.FirstOrDefault(e => e.ItemClass == "Item" && e.CustomData.Category == data.Category && e.CustomData.Level == data.Level - 1);
            // Takes the first entry of that category and level, whatever its class. If that is not
            // the required item itself, the id is skipped, because the merge could yield the other
            // entry.
            var made = catalog.Catalog.FirstOrDefault(e => e.CustomData.Category == data.Category && e.CustomData.Level == data.Level);
            if (part != null && ReferenceEquals(made, result)) return (result, part);
        }
        // Fails with the order's ids instead of returning a pair that cannot complete it.
        throw new InvalidOperationException("The first order asks for nothing a single merge makes: " + string.Join(", ", required));
    }
}
