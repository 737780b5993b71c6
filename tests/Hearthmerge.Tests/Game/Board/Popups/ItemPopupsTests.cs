using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Board.Popups;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Tests.Game.Board.InfoPanel;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Board.Popups;

[Collection(GlobalStateCollection.Name)]
public sealed class ItemPopupsTests : IDisposable
{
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
        var choice = new MysteryChestChoice(rewards, _f.Catalog);
        Assert.Equal((shown, preselected, shown > 0), (choice.Rewards.Count, choice.Selected, choice.CanTake));
    }

    [Fact]
    public void A_chest_with_fewer_rewards_than_slots_pays_the_chosen_one_once_and_leaves_the_board()
    {
        var popup = Popup(out var host);
        var chest = _f.Make<MysteryChest>("mystery", c => c.mysteryChestRewardItemsId = new List<string> { "cake_1", "machine" });
        var cell = new FakePanelCell(chest);

        popup.Show(new MysteryChestPopupSetting(cell));
        Assert.Equal(2, popup.ShownSlots);
        Assert.True(popup.GetItem());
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
        Assert.False(popup.GetItem());
        Assert.Equal((0, 0), (_f.Payouts.Count, cell.Emptied));
    }

    [Fact]
    public void Chain_numbers_keep_the_category_place_and_unknown_items_never_carry_a_sale()
    {
        _f.Catalog.Catalog.Insert(0, new Hearthmerge.Game.Data.Content.Catalog
        {
            ItemId = "star_cake", ItemClass = "Item", CustomData = new() { category = "cake", level = 0 },
        });
        var sales = new FlashSalesState { salesEndAt = _f.Now + 300 };
        for (int i = 0; i < 6; i++) sales.items.Add(new FlashSalesItemState { itemId = i == 0 ? "cake_1" : "x" + i });
        sales.items.Add(new FlashSalesItemState { itemId = "cake_free" });

        var content = InfoPopupContent.ForItem(_f.Catalog, new[] { "cake_1" }, sales, _f.Now, "cake_free");
        var chain = content.Chain!;
        Assert.Equal(new[] { (2, "cake_1", true, false), (3, "cake_free", false, true) },
            chain.Select(t => (t.Number, t.Entry.ItemId!, t.Unlocked, t.Selected)));
        Assert.NotNull(chain[0].Sale);
        Assert.Null(chain[1].Sale);
        Assert.Equal(600f / 900f, chain[0].Sale!.FillStart, 3);

        sales.items.RemoveRange(5, 2);
        Assert.Null(InfoPopupContent.ForItem(_f.Catalog, new[] { "cake_1" }, sales, _f.Now, "cake_1").Chain![0].Sale);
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
