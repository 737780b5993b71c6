/*
 * Shows the shield count as an icon and text on a plate. ShieldController finds the view under the
 * name that Initialize registers and pushes each new amount through SetCount; the view reads no
 * player data itself.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Progression.Shields;

/// <summary>The shield counter under the header: shields held of the most that can be held.</summary>
public sealed class ShieldView : ViewBase
{
    public const string RegistryName = "ShieldView";
    public static readonly Vector2 ViewSize = new(180, 70);

    private readonly TextLabel _text;
    private readonly Image _icon;

    public ShieldView(Sprite? shield) : base(RegistryName)
    {
        AnchorMin = AnchorMax = Vector2.Zero;
        Pivot = new Vector2(0.5f, 0.5f);
        Size = ViewSize;
        Add(Look.Box("Plate", new Color(60, 44, 36, 210), Vector2.Zero)).Stretch();
        // A missing sprite falls back to the plain square, so IconPosition still has an icon to
        // measure.
        _icon = Add(new Image(shield ?? Look.Square, "Icon") { Size = new Vector2(64, 64), Position = new Vector2(-52, 0) });
        _text = Add(Look.Label("ShieldText", "0/3", 42, Color.White, new Vector2(110, 60)));
        _text.Position = new Vector2(30, 0);
    }

    public string ShieldText => _text.Text;

    /// <summary>Where a collected shield flies.</summary>
    public Vector2 IconPosition => _icon.CanvasCenter;

    public override void Initialize() => ViewModel.Register(this);

    /// <summary>
    /// With 2 and 3 the text becomes "2/3"; the constructor's "0/3" stands only until the first
    /// call.
    /// </summary>
    public void SetCount(int shields, int max) =>
        _text.Text = string.Format(CultureInfo.InvariantCulture, ShieldController.CounterFormat, shields, max);
}
