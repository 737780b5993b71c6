using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Screens.Skin;

namespace Hearthmerge.Game.Board.Popups;

/// <summary>One tile of the information popup: background, icon, number, and the sale's buttons and timer.</summary>
public sealed class InfoPopupItem : Node
{
    public static readonly Vector2 TileSize = new(150, 190);

    private readonly UiArt _art;
    private readonly Image _numberBadge;

    public InfoPopupItem(string name = "InfoPopupItem", UiArt? art = null) : base(name)
    {
        Size = TileSize;
        _art = art ?? UiArt.None;
        Bg = Add(new Image("Bg") { Color = PopupLook.Unselected, RaycastTarget = false });
        Bg.Stretch();
        SetSelected(false);
        Icon = Add(new Image("Icon") { RaycastTarget = false, PreserveAspect = true, Size = new Vector2(120, 120), Position = new Vector2(0, -12) });
        // The chain's step number sits in its own dark corner badge, clear of the icon.
        _numberBadge = Add(new Image("NumberBadge") { Color = PopupLook.Dark, Size = new Vector2(50, 50), RaycastTarget = false });
        _numberBadge.AnchorAt(0f, 0f);
        _numberBadge.Position = new Vector2(6, 6);
        PopupLook.Fit(_numberBadge, _art.PanelDark, 50f);
        _numberBadge.SetActive(false);
        Text = _numberBadge.Add(PopupLook.Label("Number", 32f, new Vector2(50, 50), Color.White));
        Text.Stretch();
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

    /// <summary>The tile of the item the popup is about stands out from the rest of its chain.</summary>
    public void SetSelected(bool selected)
    {
        Bg.Color = selected ? PopupLook.Selected : PopupLook.Unselected;
        PopupLook.Fit(Bg, _art.Cell, TileSize.X, selected ? PopupLook.Selected : null);
        IsSelected = selected;
    }

    public bool IsSelected { get; private set; }

    /// <summary>The step of the chain this tile stands for; tiles outside a chain show none.</summary>
    public void ShowNumber(int number)
    {
        Text.Text = number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        _numberBadge.SetActive(true);
    }
    public Image Icon { get; }
    public Engine.Widgets.TextLabel Text { get; }
    public Button BuyButton { get; }
    public Engine.Widgets.TextLabel Price { get; }
    public Button AdButton { get; }
    public Node TimerFrame { get; }
    public Image Timer { get; }
}
