/*
 * Builds the plain widgets the screens share: tinted boxes, labels, caption buttons and a panel's
 * close button, all from one palette. Box and TextButton pass the one white Square to PlainShapes
 * with a colour, and Load gives a single-colour sprite when a picture cannot be had. The caller
 * adds and places what Box, Label and TextButton return, while CornerClose adds its button to the
 * panel itself.
 */
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Screens.Main;

/// <summary>Shapes and colours of the main screen, used wherever the shipped art has no picture.</summary>
internal static class ScreensLook
{
    public static readonly Color Header = new(52, 40, 64, 235);
    public static readonly Color Counter = new(255, 248, 232);
    public static readonly Color Button = new(92, 150, 214);
    public static readonly Color Accent = new(92, 184, 72);
    public static readonly Color Panel = new(250, 240, 220);
    public static readonly Color PanelDark = new(60, 44, 36);
    public static readonly Color Shade = new(0, 0, 0, 160);
    public static readonly Color BoardBack = new(238, 214, 170);

    public static readonly Sprite Square = Sprite.Solid("screens_square", Color.White, new Vector2(8, 8));

    /// <summary>
    /// A missing loader and a path that fails to load end the same way, in a 64 by 64 block of the
    /// fallback colour, so callers need no null check.
    /// </summary>
    public static Sprite Load(SpriteLoader? sprites, string path, Color fallback) =>
        sprites != null && sprites.TryLoad(path, out var sprite) ? sprite : Sprite.Solid("screens_" + path, fallback, new Vector2(64, 64));

    public static Image Box(string name, Color color, Vector2 size) => PlainShapes.Box(Square, name, color, size);

    public static TextLabel Label(string name, string text, float fontSize, Color color, Vector2 size) =>
        PlainShapes.Label(name, text, fontSize, color, size);

    public static Button TextButton(string name, string caption, Color color, Vector2 size, out TextLabel label)
        => PlainShapes.TextButton(Square, name, caption, color, size, 0.42f, out _, out label);

    /// <summary>The "X" that closes a panel, in the panel's top-right corner.</summary>
    public static Button CornerClose(Engine.Nodes.Node panel, float side = 100f)
    {
        var close = panel.Add(TextButton("CloseButton", "X", PanelDark, new Vector2(side, side), out _));
        close.AnchorMin = close.AnchorMax = new Vector2(1f, 0f);
        // Counted from the panel's top-right corner, with y growing downwards: the default side of
        // 100 gives (-60, 60), which leaves 10 units between a centred button and both edges.
        close.Position = new Vector2(-side / 2f - 10f, side / 2f + 10f);
        return close;
    }

    /// <summary>Anchored at the parent's top-left, so the position is the centre in the parent's units.</summary>
    public static T Placed<T>(T node, Vector2 centre) where T : Engine.Nodes.Node
    {
        node.AnchorMin = node.AnchorMax = Vector2.Zero;
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.Position = centre;
        return node;
    }
}
