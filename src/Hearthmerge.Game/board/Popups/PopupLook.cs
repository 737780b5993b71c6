using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Text;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Board.Popups;

/// <summary>Plain shapes for the item popups, readable without their art.</summary>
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
