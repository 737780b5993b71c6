/*
 * Builds a modal confirmation from engine nodes and turns the player's choice into one bool
 * callback. The constructor lays out the shade, the panel with its labels and the two buttons, but
 * leaves adding the sheet to a tree to its creator. Both buttons end in Finish, while a teardown
 * from elsewhere ends in OnDestroy. IsFinished is the latch those two paths share: whichever comes
 * first sets it and answers, and the other returns.
 */
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Text;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Platform.Store;

/// <summary>
/// The test store's confirmation over the game: the product, its price and a plain note that nothing is
/// charged. It takes every pointer hit while it shows and answers once: buy, or cancel (also when torn down).
/// </summary>
public sealed class PurchaseSheet : Node
{
    public const string FreeNote = "Test purchase: nothing is charged";

    private readonly Action<bool> _answer;

    public PurchaseSheet(StoreProduct product, Action<bool> answer) : base("PurchaseSheet")
    {
        ArgumentNullException.ThrowIfNull(product);
        _answer = answer ?? throw new ArgumentNullException(nameof(answer));
        Product = product;
        Stretch();
        RaycastTarget = true;

        Add(new Image("Shade") { Color = new Color(0, 0, 0, 170) }).Stretch();
        var sheet = Add(new Image("Sheet") { Color = new Color(246, 246, 250), Size = new Vector2(1080, 820), RaycastTarget = true });
        // Anchor and pivot are the same point, so a zero position keeps the panel flush with that
        // edge of the parent and centred across it at any window size.
        sheet.AnchorMin = sheet.AnchorMax = new Vector2(0.5f, 1f);
        sheet.Pivot = new Vector2(0.5f, 1f);
        sheet.Position = Vector2.Zero;

        sheet.Add(Label("Store", "Test store", 40f, new Color(110, 110, 120), new Vector2(1000, 70))).Position = new Vector2(0, -340);
        sheet.Add(Label("Title", product.Title, 64f, new Color(30, 30, 40), new Vector2(1000, 100))).Position = new Vector2(0, -260);
        // Joins the entries on one line, so "A" and "B" read "A   B"; an empty list leaves the
        // line blank.
        string contents = string.Join("   ", product.Contents);
        sheet.Add(Label("Contents", contents, 40f, new Color(60, 60, 70), new Vector2(1000, 80))).Position = new Vector2(0, -170);
        PriceText = sheet.Add(Label("Price", product.PriceLabel, 72f, new Color(30, 30, 40), new Vector2(1000, 110)));
        PriceText.Position = new Vector2(0, -70);
        sheet.Add(Label("Note", FreeNote, 38f, new Color(180, 60, 40), new Vector2(1000, 70))).Position = new Vector2(0, 20);

        BuyButton = sheet.Add(TextButton("Buy", "Buy", new Color(40, 120, 230), new Vector2(900, 130)));
        BuyButton.Position = new Vector2(0, 150);
        BuyButton.OnClick.AddListener(() => Finish(true));
        CancelButton = sheet.Add(TextButton("Cancel", "Cancel", new Color(150, 150, 160), new Vector2(900, 110)));
        CancelButton.Position = new Vector2(0, 300);
        CancelButton.OnClick.AddListener(() => Finish(false));
    }

    public StoreProduct Product { get; }
    public Button BuyButton { get; }
    public Button CancelButton { get; }
    public TextLabel PriceText { get; }
    public bool IsFinished { get; private set; }

    protected override void OnDestroy()
    {
        // Destroyed without a click, for example with its parent: this counts as a cancel, so the
        // requester still hears an outcome.
        if (IsFinished) return;
        IsFinished = true;
        _answer(false);
    }

    private void Finish(bool buy)
    {
        if (IsFinished) return;
        // Set before Destroy, or OnDestroy would answer false ahead of the real answer. The
        // callback runs last, when TestStore.IsPurchasing is already false, so it may open another
        // purchase.
        IsFinished = true;
        Destroy();
        _answer(buy);
    }

    /// <summary>
    /// Labels opt out of raycasts so that a caption lying over a button cannot take its click.
    /// </summary>
    private static TextLabel Label(string name, string text, float size, Color color, Vector2 box) => new(text, name)
    {
        FontSize = size,
        Size = box,
        Color = color,
        HorizontalAlignment = HorizontalTextAlignment.Center,
        VerticalAlignment = VerticalTextAlignment.Middle,
        RaycastTarget = false,
    };

    private static Button TextButton(string name, string caption, Color color, Vector2 size)
    {
        var button = new Button(name) { Size = size };
        var face = button.Add(new Image(name + "Face") { Color = color });
        face.Stretch();
        // The caption scales with the button: a height of 130 gives a font size of 54.6, and 110
        // gives 46.2.
        button.Add(Label(name + "Text", caption, size.Y * 0.42f, Color.White, size)).Stretch();
        button.TargetGraphic = face;
        return button;
    }
}
