/*
 * Tests the mystery chest popup and the item information popup on a headless engine host. The
 * chest tests start with the choice rules alone and go on to a shown popup that pays out through
 * the fixture and empties a fake cell. The information tests first check the chain content built
 * from the catalog, the unlocked ids and the flash sales, then lay out a real popup and measure
 * its boxes. A popup is added under the host root, initialised and shown before its slots or boxes
 * are read.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Popups;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Tests.Game.Board.InfoPanel;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board.Popups;

public sealed class ItemPopupsTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// fixture and Dispose ends it afterwards.
    /// </summary>
    private readonly PanelFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(new[] { "cake_1", "machine", "mystery" }, 3, 1)]
    [InlineData(new[] { "cake_1", "machine" }, 2, 1)]
    [InlineData(new[] { "cake_1" }, 1, 0)]
    [InlineData(new[] { "gone", "cake_1" }, 1, 0)]
    [InlineData(new string[0], 0, -1)]
    public void Mystery_chest_choice_fits_any_number_of_rewards(string[] rewards, int shown, int preselected)
    {
        // An id the catalog does not know is left out before slots are counted, so "gone" with
        // "cake_1" gives one slot and index 0. Two or three usable rewards preselect index 1, and
        // an empty list gives -1 together with CanTake false.
        var choice = new MysteryChestChoice(rewards, _f.Catalog);
        Assert.Equal((shown, preselected, shown > 0), (choice.Rewards.Count, choice.Selected, choice.CanTake));
    }

    [Fact]
    public void A_chest_with_fewer_rewards_than_slots_pays_the_chosen_one_once_and_leaves_the_board()
    {
        var popup = Popup(out var host);
        // With two known rewards index 1 is preselected, so the popup pays "machine" although the
        // test never picks a slot.
        var chest = _f.Make<MysteryChest>("mystery", c => c.MysteryChestRewardItemsId = new List<string> { "cake_1", "machine" });
        var cell = new FakePanelCell(chest);

        popup.Show(new MysteryChestPopupSetting(cell));
        Assert.Equal(2, popup.ShownSlots);
        Assert.True(popup.GetItem());
        // The second call comes before any time has passed, and it must be refused or the chest
        // would pay twice.
        Assert.False(popup.GetItem());

        var payout = Assert.Single(_f.Payouts);
        Assert.Equal(("machine", "mystery_chest"), (payout.ItemId, payout.Reason));
        Assert.Equal(1, cell.Emptied);
        host.Step(MysteryChestPopupView.HideFallbackSeconds + 0.1f);
        Assert.False(popup.ActiveSelf);
    }

    [Fact]
    public void A_chest_without_rewards_cannot_be_taken_and_stays()
    {
        var popup = Popup(out _);
        var cell = new FakePanelCell(_f.Make<MysteryChest>("mystery"));
        popup.Show(new MysteryChestPopupSetting(cell));
        Assert.Equal(0, popup.ShownSlots);
        Assert.False(popup.GetButton.Interactable);
        // GetItem is called directly here, past the disabled button, so the popup itself has to
        // refuse when there is nothing to pay.
        Assert.False(popup.GetItem());
        Assert.Equal((0, 0), (_f.Payouts.Count, cell.Emptied));
    }

    [Fact]
    public void Chain_numbers_keep_the_category_place_and_unknown_items_never_carry_a_sale()
    {
        // This entry shares the cake category at level 0 and so takes place 1, which pushes cake_1
        // to number 2 and cake_free to 3. It is absent from the expected chain, which shows that
        // numbers come from the place in the category and not from the position in the shown list.
        _f.Catalog.Catalog.Insert(0, new Hearthmerge.Game.Data.Content.Catalog
        {
            ItemId = "star_cake", ItemClass = "Item", CustomData = new() { Category = "cake", Level = 0 },
        });
        var sales = new FlashSalesState { SalesEndAt = _f.Now + 300 };
        // The list ends up with seven entries: cake_1, x1 to x5, and cake_free. Only cake_1 is
        // expected to show its sale, because cake_free is listed but not unlocked.
        for (int i = 0; i < 6; i++) sales.Items.Add(new FlashSalesItemState { ItemId = i == 0 ? "cake_1" : "x" + i });
        sales.Items.Add(new FlashSalesItemState { ItemId = "cake_free" });

        var content = InfoPopupContent.ForItem(_f.Catalog, new[] { "cake_1" }, sales, _f.Now, "cake_free");
        var chain = content.Chain!;
        Assert.Equal(new[] { (2, "cake_1", true, false), (3, "cake_free", false, true) },
            chain.Select(t => (t.Number, t.Entry.ItemId!, t.Unlocked, t.Selected)));
        Assert.NotNull(chain[0].Sale);
        Assert.Null(chain[1].Sale);
        // With 300 seconds left the expected start is 600 / 900, about 0.667, compared to three
        // decimals.
        Assert.Equal(600f / 900f, chain[0].Sale!.FillStart, 3);

        // Dropping x5 and cake_free leaves five entries with the end time unchanged, and cake_1 is
        // then expected to have no sale.
        sales.Items.RemoveRange(5, 2);
        Assert.Null(InfoPopupContent.ForItem(_f.Catalog, new[] { "cake_1" }, sales, _f.Now, "cake_1").Chain![0].Sale);
    }

    [Theory]
    [InlineData("cake_3", new[] { "Chain", "CreatedFrom" })]
    [InlineData("oven", new[] { "Chain", "Creates" })]
    public void The_information_popup_stacks_its_sections_inside_a_window_centred_on_the_screen(string itemId, string[] sections)
    {
        var catalog = new Hearthmerge.Game.Data.Content.ItemsCatalog();
        var table = new Hearthmerge.Game.Data.Content.DropTable { TableId = "t_cakes" };
        for (int i = 1; i <= 7; i++)
        {
            catalog.Catalog.Add(new Hearthmerge.Game.Data.Content.Catalog
            {
                ItemId = "cake_" + i, ItemClass = "Item", CustomData = new() { Category = "cake", Level = i },
            });
            table.Nodes.Add(new Hearthmerge.Game.Data.Content.DropNode { ResultItem = "cake_" + i, Weight = 1 });
        }
        var oven = new Hearthmerge.Game.Data.Content.Catalog { ItemId = "oven", ItemClass = "Source", CustomData = new() { Category = "ovens", Level = 1 } };
        // The linked table gives the oven its seven products, and through the same link cake_3 can
        // name the oven as its source.
        oven.CustomData.LinkedTables.Add("t_cakes");
        oven.Tags.Add("cake");
        catalog.Catalog.Add(oven);
        catalog.DropTables.Add(table);
        var host = _f.Host;
        var popup = new InfoPopupView(catalog, _f.Player, _f.State);
        host.Root.AddChild(popup);
        popup.Init(_f.Signals, new ViewModel(), new PopupViewModel());

        popup.Show(itemId, null);
        host.RunFrames(2);

        var window = Box(popup.Children.Single(c => c.Name == "Window"));
        Assert.Equal(EngineHost.ReferenceCanvas / 2, window.Center, new Close(1f));
        // The pattern binds tighter than the && operator, so the active check applies to all three
        // names and hidden sections are left out.
        var shown = popup.DescendantsOfType<Hearthmerge.Engine.Nodes.Node>()
            .Where(n => n.Name is "Chain" or "Creates" or "CreatedFrom" && n.ActiveInHierarchy).ToArray();
        Assert.Equal(sections, shown.Select(n => n.Name));
        // Y grows downwards, so each section must end at or above the top of the next one in tree
        // order.
        for (int i = 1; i < shown.Length; i++)
            Assert.True(Box(shown[i - 1]).Bottom <= Box(shown[i]).Top, $"{shown[i - 1].Name} runs into {shown[i].Name}");
        Assert.All(shown, n => AssertInside(Box(n), window, n.Name));
        var tiles = popup.ChainTiles.Select(t => (t, "Chain")).Concat(popup.CreatedTiles.Select(t => (t, "Creates"))).ToList();
        // cake_3 brings seven chain tiles, while the oven brings its seven products besides its
        // own chain, so a popup that built no tiles cannot pass the loop below unnoticed.
        Assert.True(tiles.Count >= 7);
        foreach (var (tile, section) in tiles) AssertInside(Box(tile), Box(shown.Single(n => n.Name == section)), "a tile");
        Assert.Single(popup.ChainTiles, t => t.IsSelected);
    }

    /// <summary>
    /// Half a unit of slack on each side absorbs float rounding from the transforms.
    /// </summary>
    private static void AssertInside(Hearthmerge.Engine.Core.RectF inner, Hearthmerge.Engine.Core.RectF outer, string what) =>
        Assert.True(inner.Left >= outer.Left - 0.5f && inner.Top >= outer.Top - 0.5f && inner.Right <= outer.Right + 0.5f
            && inner.Bottom <= outer.Bottom + 0.5f, $"{what} at {inner} leaves {outer}");

    /// <summary>
    /// Maps the local corner at zero and the opposite corner at the node's size into world space.
    /// Two corners describe the box only while the node is not rotated.
    /// </summary>
    private static Hearthmerge.Engine.Core.RectF Box(Hearthmerge.Engine.Nodes.Node node) => Hearthmerge.Engine.Core.RectF.FromPoints(
        System.Numerics.Vector2.Transform(System.Numerics.Vector2.Zero, node.World),
        System.Numerics.Vector2.Transform(node.Rect.Size, node.World));

    /// <summary>
    /// Compares points by distance, so positions up to and including the tolerance count as equal.
    /// The constant hash keeps the equality contract, since near points may not hash differently.
    /// </summary>
    private sealed class Close : IEqualityComparer<System.Numerics.Vector2>
    {
        private readonly float _tolerance;
        public Close(float tolerance) => _tolerance = tolerance;
        public bool Equals(System.Numerics.Vector2 a, System.Numerics.Vector2 b) => System.Numerics.Vector2.Distance(a, b) <= _tolerance;
        public int GetHashCode(System.Numerics.Vector2 v) => 0;
    }

    private MysteryChestPopupView Popup(out EngineHost host)
    {
        host = _f.Host;
        var popup = new MysteryChestPopupView(_f.Catalog, _f.State);
        host.Root.AddChild(popup);
        popup.Init(_f.Signals, new ViewModel(), new PopupViewModel());
        host.RunFrames(1);
        return popup;
    }
}
