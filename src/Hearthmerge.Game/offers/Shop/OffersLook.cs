/*
 * Supplies the shared colours and small widget builders that the shop and offer views assemble
 * themselves from, plus the wording of a payout. The builders pass their work to PlainShapes,
 * handing it the one Square sprite where a shape needs a picture. Describe is the text side:
 * IAPController calls it with its own item naming, and the result popup reads an empty answer as a
 * row to hide.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Payouts;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Offers.Shop;

/// <summary>Shapes and colours of the shop and offer screens, readable without their art.</summary>
internal static class OffersLook
{
    public static readonly Color Panel = new(250, 240, 220);
    public static readonly Color PanelDark = new(60, 44, 36);
    public static readonly Color Card = new(255, 250, 240);
    public static readonly Color Section = new(232, 214, 186);
    public static readonly Color Buy = new(92, 184, 72);
    public static readonly Color Close = new(160, 80, 60);
    public static readonly Color Sale = new(230, 60, 50);
    public static readonly Color Shade = new(0, 0, 0, 160);
    public static readonly Color Gold = new(255, 204, 51);

    /// <summary>
    /// One white sprite shared by the boxes and text buttons built here; the colour is passed
    /// separately with each call.
    /// </summary>
    public static readonly Sprite Square = Sprite.Solid("offers_square", Color.White, new Vector2(8, 8));

    public static Image Box(string name, Color color, Vector2 size) => PlainShapes.Box(Square, name, color, size);

    public static TextLabel Label(string name, string text, float fontSize, Color color, Vector2 size) =>
        PlainShapes.Label(name, text, fontSize, color, size);

    public static Button TextButton(string name, string caption, Color color, Vector2 size, out TextLabel label) =>
        PlainShapes.TextButton(Square, name, caption, color, size, 0.42f, out _, out label);

    /// <summary>Anchored at the parent's top-left, so the position is the centre in the parent's units.</summary>
    public static T Placed<T>(T node, Vector2 centre) where T : Engine.Nodes.Node
    {
        // Both anchors sit on one point, so the node keeps its own size instead of stretching with
        // the parent. With the pivot in the middle, a 100 by 100 node placed at (50, 50) touches
        // the parent's top-left corner.
        node.AnchorMin = node.AnchorMax = Vector2.Zero;
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.Position = centre;
        return node;
    }

    /// <summary>A payout as the player reads it: "150 gems", "2 x chest_2".</summary>
    public static string Describe(Payout payout, Func<string?, string>? itemName)
    {
        // The invariant culture keeps the number the same on every device. An item's name falls
        // back from the callback to the raw id and then to "item"; the ad removal ignores the
        // amount, and an unlisted type gives an empty string.
        string n = payout.Amount.ToString(CultureInfo.InvariantCulture);
        return payout.PayoutType switch
        {
            PayoutType.Energy => n + " energy",
            PayoutType.Gem => n + " gems",
            PayoutType.Tokens => n + " coins",
            PayoutType.Item => n + " x " + (itemName?.Invoke(payout.ItemID) ?? payout.ItemID ?? "item"),
            PayoutType.NoAds => "No more ads",
            _ => "",
        };
    }
}
