using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;

using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Progression;

/// <summary>
/// The plain shapes and colours of the village screens, used wherever no picture is shipped, so every
/// screen is readable without its art.
/// </summary>
internal static class Look
{
    public static readonly Color Available = new(92, 184, 72);
    public static readonly Color Unavailable = new(150, 150, 150);
    public static readonly Color StarOn = new(255, 204, 51);
    public static readonly Color StarOff = new(90, 90, 100);
    public static readonly Color Panel = new(250, 240, 220);
    public static readonly Color PanelDark = new(60, 44, 36);
    public static readonly Color Shade = new(0, 0, 0, 150);
    public static readonly Color Site = new(255, 255, 255, 110);
    public static readonly Color Curtain = new(112, 74, 52);
    public static readonly Color Locked = new(120, 120, 120);
    public static readonly Color NameBlue = new(40, 86, 160);
    public static readonly Color NameGrey = new(110, 110, 110);

    public static readonly Sprite Square = Sprite.Solid("progression_square", Color.White, new Vector2(8, 8));
    public static readonly Sprite Background = Sprite.Solid("progression_village", new Color(126, 178, 102), new Vector2(8, 8));
    public static readonly Sprite Building = Sprite.Solid("progression_building", new Color(176, 120, 82), new Vector2(8, 8));

    public static Image Box(string name, Color color, Vector2 size) => PlainShapes.Box(Square, name, color, size);

    public static TextLabel Label(string name, string text, float fontSize, Color color, Vector2 size) =>
        PlainShapes.Label(name, text, fontSize, color, size);

    /// <summary>A button drawn as a coloured box with a caption; the box is returned so its face can change.</summary>
    public static Button TextButton(string name, string caption, Color color, Vector2 size, out Image face, out TextLabel label)
        => PlainShapes.TextButton(Square, name, caption, color, size, 0.45f, out face, out label);
}
