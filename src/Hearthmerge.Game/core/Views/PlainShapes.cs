using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Text;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Core.Views;

/// <summary>
/// The flat boxes, captions and buttons views are built from; they read without art, and the skin dresses
/// them by name when art is there.
/// </summary>
public static class PlainShapes
{
    public static Image Box(Sprite square, string name, Color color, Vector2 size) =>
        new(square, name) { Color = color, Size = size };

    public static TextLabel Label(string name, string text, float fontSize, Color color, Vector2 size) =>
        new(text, name)
        {
            FontSize = fontSize,
            Color = color,
            Size = size,
            HorizontalAlignment = HorizontalTextAlignment.Center,
            VerticalAlignment = VerticalTextAlignment.Middle,
        };

    /// <summary>A coloured box with a caption sized to <paramref name="captionScale"/> of the button's height.</summary>
    public static Button TextButton(Sprite square, string name, string caption, Color color, Vector2 size, float captionScale,
        out Image face, out TextLabel label)
    {
        var button = new Button(name) { Size = size };
        face = button.Add(Box(square, name + "Face", color, size));
        face.Stretch();
        label = button.Add(Label(name + "Text", caption, size.Y * captionScale, Color.White, size));
        label.Stretch();
        button.TargetGraphic = face;
        return button;
    }
}
