using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Screens.Skin;

/// <summary>
/// The shipped nine-slice pieces of the interface. Every piece may be missing (tests, a trimmed build): dressing
/// then leaves the flat look the views build for themselves.
/// </summary>
public sealed class UiArt
{
    public static readonly UiArt None = new(null);

    public UiArt(SpriteLibrary? library)
    {
        Sprite? Get(string name) => library?.Get("ui/" + name);
        Panel = Get("panel");
        PanelDark = Get("panel_dark");
        Popup = Get("popup");
        Frame = Get("frame");
        Badge = Get("badge");
        Tooltip = Get("tooltip");
        Cell = Get("cell");
        CellHighlight = Get("cell_highlight");
        ProgressBack = Get("progress_back");
        ProgressFill = Get("progress_fill");
        Green = Get("button_green");
        Blue = Get("button_blue");
        Orange = Get("button_orange");
        Grey = Get("button_grey");
        Bubble = Get("bubble");
        TimerBack = Get("timer_back");
        TimerFill = Get("timer_fill");
        Lock = Get("lock");
    }

    public Sprite? Panel { get; }
    public Sprite? PanelDark { get; }
    public Sprite? Popup { get; }
    public Sprite? Frame { get; }
    public Sprite? Badge { get; }
    public Sprite? Tooltip { get; }
    public Sprite? Cell { get; }
    public Sprite? CellHighlight { get; }
    public Sprite? ProgressBack { get; }
    public Sprite? ProgressFill { get; }
    public Sprite? Green { get; }
    public Sprite? Blue { get; }
    public Sprite? Orange { get; }
    public Sprite? Grey { get; }
    public Sprite? Bubble { get; }

    /// <summary>A cell's countdown dial, and the ring its fill sweeps over it.</summary>
    public Sprite? TimerBack { get; }
    public Sprite? TimerFill { get; }

    /// <summary>The padlock of a closed chest.</summary>
    public Sprite? Lock { get; }

    /// <summary>
    /// Puts <paramref name="art"/> on <paramref name="image"/> as a sliced picture. <paramref name="density"/> above 1
    /// draws the rounded corners smaller, for small widgets. The tint becomes <paramref name="tint"/> (white by default),
    /// since the art carries its own colour.
    /// </summary>
    public static bool Dress(Image? image, Sprite? art, float density = 1f, Color? tint = null)
    {
        if (image == null || art == null) return false;
        image.Sprite = art;
        image.Type = art.Border.IsNone ? ImageType.Simple : ImageType.Sliced;
        image.PixelsPerUnitMultiplier = density;
        image.Color = tint ?? Color.White;
        return true;
    }

    /// <summary>The button's face gets <paramref name="art"/>; its caption stays as it was.</summary>
    public static bool DressButton(Button? button, Sprite? art, float density = 1f) =>
        button?.TargetGraphic is Image face && Dress(face, art, density);

    /// <summary>The glossy face closest to a flat colour a view picked, so the view's meaning survives.</summary>
    public Sprite? ButtonFor(Color flat)
    {
        if (flat.A == 0) return null;
        int r = flat.R, g = flat.G, b = flat.B;
        if (Math.Abs(r - g) < 24 && Math.Abs(g - b) < 24) return Grey;
        if (g >= r && g >= b) return Green;
        if (b >= r && b >= g) return Blue;
        return Orange;
    }
}
