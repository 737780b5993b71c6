/*
 * Builds one card for each bundle in the constructor, filling it from the product row with the
 * same key. The payouts are read by position: energy first, gems second, chests third, so a row
 * listed in another order would show its amounts beside the wrong icons. Labels, sale marks and
 * buttons go into parallel lists that share the index of Bundles. Nothing is read again later, so
 * a changed row does not reach cards already built.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Offers.Shop;

/// <summary>
/// The bundles: energy, gems and chests of each pack as its row lists them (in that order), its sale mark,
/// and a buy button with its price. Registered so the packs controller can reveal it.
/// </summary>
public sealed class UpdatePacksValues : ViewBase
{
    public const float Height = 620f;
    public static readonly MarketProductKeys[] Bundles =
        [MarketProductKeys.special_bundle, MarketProductKeys.deluxe_bundle, MarketProductKeys.royal_bundle];

    private readonly List<IAPButton> _iapButton = new();
    private readonly List<TextLabel> _gems = new();
    private readonly List<TextLabel> _energy = new();
    private readonly List<TextLabel> _chests = new();
    private readonly List<Node> _offers = new();

    public UpdatePacksValues(PurchaseService purchases, SpriteLoader? sprites, Func<string?, string?>? itemSprite = null)
        : base(nameof(UpdatePacksValues))
    {
        ArgumentNullException.ThrowIfNull(purchases);
        Size = new Vector2(1000, Height);
        Add(OffersLook.Label("Heading", "Bundles", 56, OffersLook.PanelDark, new Vector2(1000, 80))).Position = new Vector2(0, -Height / 2 + 50);
        for (int i = 0; i < Bundles.Length; i++)
        {
            var row = purchases.Products.IapProducts.Find(p => p.Key == Bundles[i]);
            var card = Add(OffersLook.Box("BundleCard" + i, OffersLook.Card, new Vector2(310, 500)));
            // The cards stand side by side at x -330, 0 and 330, which leaves 20 units between
            // them; a fourth would fall outside the section's width of 1000.
            card.Position = new Vector2(-330 + i * 330, -Height / 2 + 350);
            card.Add(OffersLook.Label("Name", row?.Name ?? "", 38, OffersLook.PanelDark, new Vector2(300, 60))).Position = new Vector2(0, -200);
            _energy.Add(Line(card, sprites, "resources_0", -110));
            _gems.Add(Line(card, sprites, "resources_1", -20));
            // The chest icon depends on the item in the third payout. Without that payout, the
            // lookup or a name from it, the line is made without an icon.
            _chests.Add(Line(card, sprites, row is { Payouts.Count: > 2 } ? itemSprite?.Invoke(row.Payouts[2].ItemID) : null, 70));
            var sale = card.Add(OffersLook.Box("Sale", OffersLook.Sale, new Vector2(120, 50)));
            sale.AnchorMin = sale.AnchorMax = new Vector2(1f, 0f);
            sale.Position = new Vector2(-50, 15);
            sale.Add(OffersLook.Label("SaleText", "SALE", 30, Engine.Core.Color.White, new Vector2(120, 50))).Stretch();
            _offers.Add(sale);
            var button = card.Add(new IAPButton(purchases, Bundles[i], new Vector2(260, 90)));
            button.Position = new Vector2(0, 185);
            _iapButton.Add(button);
            // Set before the payout check, so a row with too few payouts still shows its sale
            // mark; a missing row shows none.
            sale.SetActive(row?.OnSale == true);
            // All the lists have had their entry for this card by now, so skipping leaves blank
            // amounts without shifting the indexes of later cards.
            if (row == null || row.Payouts.Count < 3) continue;
            _energy[i].Text = Amount(row.Payouts[0]);
            _gems[i].Text = Amount(row.Payouts[1]);
            _chests[i].Text = "x" + Amount(row.Payouts[2]);
        }
    }

    public IReadOnlyList<IAPButton> Buttons => _iapButton;
    public IReadOnlyList<string> EnergyTexts => _energy.Select(t => t.Text).ToList();
    public IReadOnlyList<string> GemTexts => _gems.Select(t => t.Text).ToList();
    public IReadOnlyList<string> ChestTexts => _chests.Select(t => t.Text).ToList();
    /// <summary>
    /// Reads each mark's own flag, so the answer holds even while the whole section is hidden.
    /// </summary>
    public IReadOnlyList<bool> SaleMarks => _offers.Select(o => o.ActiveSelf).ToList();

    public override void Initialize() => ViewModel.Register(this);

    private static string Amount(Payout payout) => payout.Amount.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Adds one icon and amount line at height y and returns the label empty for the caller to
    /// fill. A missing icon does not move the text.
    /// </summary>
    private static TextLabel Line(Node card, SpriteLoader? sprites, string? icon, float y)
    {
        if (sprites != null && icon != null && sprites.TryLoad(icon, out var sprite))
            card.Add(new Image(sprite, "Icon") { Size = new Vector2(70, 70), PreserveAspect = true }).Position = new Vector2(-80, y);
        var text = card.Add(OffersLook.Label("Value", "", 40, OffersLook.PanelDark, new Vector2(160, 70)));
        text.Position = new Vector2(40, y);
        return text;
    }
}
