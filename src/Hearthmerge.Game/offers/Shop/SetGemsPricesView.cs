/*
 * Lays out the gem packs as a grid of six cards, three to a row, all built in the constructor.
 * Each card joins an amount label, read from the pack's product row, to an IAPButton that gets the
 * purchase service and the pack's key. Amounts are read once, so a later change to the rows does
 * not reach the labels.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Utilities;

namespace Hearthmerge.Game.Offers.Shop;

/// <summary>The gem packs: each card shows the gems of its pack's first payout and a buy button with its price.</summary>
public sealed class SetGemsPricesView : Node
{
    public const float Height = 760f;
    /// <summary>
    /// The order here is the order on screen, and index i links a pack to its card, button and
    /// amount.
    /// </summary>
    public static readonly MarketProductKeys[] Packs =
    [
        MarketProductKeys.gems_small, MarketProductKeys.gems_medium, MarketProductKeys.gems_large,
        MarketProductKeys.gems_very_large, MarketProductKeys.gems_extra_large, MarketProductKeys.gems_ultra_large,
    ];

    private readonly List<IAPButton> _iapButton = new();
    private readonly List<TextLabel> _amountPrices = new();

    public SetGemsPricesView(PurchaseService purchases, SpriteLoader? sprites) : base("GemsSection")
    {
        ArgumentNullException.ThrowIfNull(purchases);
        Size = new Vector2(1000, Height);
        Add(OffersLook.Label("Heading", "Gems", 56, OffersLook.PanelDark, new Vector2(1000, 80))).Position = new Vector2(0, -Height / 2 + 50);
        var gem = sprites?.Load("resources_1");
        for (int i = 0; i < Packs.Length; i++)
        {
            var card = Add(OffersLook.Box("GemCard" + i, OffersLook.Card, new Vector2(310, 310)));
            // Y grows downward from the section's centre. Pack 4 has i % 3 = 1 and i / 3 = 1, so
            // it lands at x 0, y 220; its 310 high card then ends at 375, just inside the half
            // height of 380.
            card.Position = new Vector2(-330 + (i % 3) * 330, -Height / 2 + 270 + (i / 3) * 330);
            if (gem != null) card.Add(new Image(gem, "Icon") { Size = new Vector2(110, 110), PreserveAspect = true }).Position = new Vector2(0, -80);
            var amount = card.Add(OffersLook.Label("Amount", "", 48, OffersLook.PanelDark, new Vector2(300, 70)));
            amount.Position = new Vector2(0, 15);
            var button = card.Add(new IAPButton(purchases, Packs[i], new Vector2(250, 90)));
            button.Position = new Vector2(0, 100);
            var row = purchases.Products.IapProducts.Find(p => p.Key == Packs[i]);
            // A missing row or one without payouts leaves the amount blank, but the card and its
            // button stay, so the indexes still match Packs.
            amount.Text = row is { Payouts.Count: > 0 } ? row.Payouts[0].Amount.ToString(CultureInfo.InvariantCulture) : "";
            _iapButton.Add(button);
            _amountPrices.Add(amount);
        }
    }

    public IReadOnlyList<IAPButton> Buttons => _iapButton;
    public IReadOnlyList<string> Amounts => _amountPrices.Select(t => t.Text).ToList();
}
