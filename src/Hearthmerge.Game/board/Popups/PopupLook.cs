using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Text;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Screens.Skin;

namespace Hearthmerge.Game.Board.Popups;

/// <summary>Plain shapes for the item popups and the info panel, readable without their art and dressed when it is there.</summary>
internal static class PopupLook
{
    public static readonly Color Panel = new(250, 240, 220);
    public static readonly Color Dark = new(60, 44, 36);
    public static readonly Color Shade = new(0, 0, 0, 150);
    public static readonly Color Selected = new(255, 220, 120);
    public static readonly Color Unselected = new(230, 215, 190);

    public static TextLabel Label(string name, float size, Vector2 box, Color? color = null) => new("", name)
    {
        FontSize = size,
        Size = box,
        Color = color ?? Dark,
        HorizontalAlignment = HorizontalTextAlignment.Center,
        VerticalAlignment = VerticalTextAlignment.Middle,
        RaycastTarget = false,
    };

    /// <summary>
    /// Puts <paramref name="art"/> on <paramref name="image"/>, the rounded corners at most about two fifths of
    /// <paramref name="side"/> so small pieces stay round; without art the flat look stays.
    /// </summary>
    public static void Fit(Image image, Sprite? art, float side, Color? tint = null)
    {
        if (art == null) return;
        var border = art.Border;
        float corners = MathF.Max(border.Left + border.Right, border.Top + border.Bottom);
        UiArt.Dress(image, art, MathF.Max(1f, corners * 1.25f / side), tint);
    }

    /// <summary>A round red "X", the same on every item popup.</summary>
    public static Button CloseButton(UiArt art)
    {
        var button = TextButton("Close", "X", new Color(210, 80, 70), new Vector2(96, 96), out var label);
        label.OutlineWidth = 2f;
        label.OutlineColor = new Color(120, 30, 30);
        if (button.TargetGraphic is Image face) Fit(face, art.Badge, 96f);
        return button;
    }

    public static Button TextButton(string name, string caption, Color color, Vector2 size, out TextLabel label)
    {
        var button = new Button(name) { Size = size };
        var face = button.Add(new Image(name + "Face") { Color = color, RaycastTarget = false });
        face.Stretch();
        button.TargetGraphic = face;
        label = button.Add(Label(name + "Text", size.Y * 0.4f, size, Color.White));
        label.Stretch();
        label.Text = caption;
        return button;
    }
}
