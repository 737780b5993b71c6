using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Board.Popups;

/// <summary>One tile of the information popup: background, icon, number, and the sale's buttons and timer.</summary>
public sealed class InfoPopupItem : Node
{
    public static readonly Vector2 TileSize = new(150, 190);

    public InfoPopupItem(string name = "InfoPopupItem") : base(name)
    {
        Size = TileSize;
        Bg = Add(new Image("Bg") { Color = PopupLook.Unselected, RaycastTarget = false });
        Bg.Stretch();
        Icon = Add(new Image("Icon") { RaycastTarget = false, PreserveAspect = true, Size = new Vector2(120, 120), Position = new Vector2(0, -20) });
        Text = Add(PopupLook.Label("Number", 28f, new Vector2(60, 36)));
        Text.AnchorAt(0f, 0f);
        Text.Position = new Vector2(30, 20);
        BuyButton = Add(PopupLook.TextButton("Buy", "", new Color(80, 130, 220), new Vector2(140, 50), out var price));
        BuyButton.AnchorAt(0.5f, 1f);
        BuyButton.Position = new Vector2(0, -28);
        Price = price;
        AdButton = Add(PopupLook.TextButton("Ad", "Ad", new Color(230, 140, 40), new Vector2(140, 50), out _));
        AdButton.AnchorAt(0.5f, 1f);
        AdButton.Position = new Vector2(0, -28);
        TimerFrame = Add(new Node("TimerFrame") { Size = new Vector2(44, 44) });
        TimerFrame.AnchorAt(1f, 0f);
        TimerFrame.Position = new Vector2(-26, 26);
        Timer = TimerFrame.Add(new Image("Timer") { Color = new Color(220, 80, 60), RaycastTarget = false, Type = ImageType.Filled, FillMethod = FillMethod.Radial360 });
        Timer.Stretch();
        BuyButton.SetActive(false);
        AdButton.SetActive(false);
        TimerFrame.SetActive(false);
    }

    public Image Bg { get; }
    public Image Icon { get; }
    public Engine.Widgets.TextLabel Text { get; }
    public Button BuyButton { get; }
    public Engine.Widgets.TextLabel Price { get; }
    public Button AdButton { get; }
    public Node TimerFrame { get; }
    public Image Timer { get; }
}
