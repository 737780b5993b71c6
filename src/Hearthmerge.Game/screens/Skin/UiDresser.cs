using Hearthmerge.Engine;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Screens.Skin;

/// <summary>
/// Lays the shipped art over the flat looks the views build for themselves. The views stay art-free (and so
/// readable headless); this node looks at every image once, when it is first laid out, including the ones views
/// build later (buildings, popup tiles, storage slots). It looks after each frame's layout, right before drawing,
/// so an image shown by a tween or a delayed call is never drawn flat first. The views' tints are kept, so a
/// face a view recolours still reads right.
/// </summary>
public sealed class UiDresser : Node
{
    private readonly UiArt _art;
    private readonly Sprite? _coin;
    private readonly Sprite? _star;
    private readonly HashSet<Image> _seen = new(ReferenceEqualityComparer.Instance);
    private readonly Node _root;
    private EngineHost? _host;

    public UiDresser(Node root, UiArt art, Sprite? coin = null, Sprite? star = null) : base("UiDresser")
    {
        _root = root ?? throw new ArgumentNullException(nameof(root));
        _art = art ?? throw new ArgumentNullException(nameof(art));
        _coin = coin;
        _star = star;
        RaycastTarget = false;
    }

    /// <summary>Images dressed so far, for a look at what the art reached.</summary>
    public int Dressed { get; private set; }

    protected override void OnStart()
    {
        _host = Tree?.Host;
        if (_host != null) _host.LaidOut += DressRoot;
    }

    protected override void OnDestroy()
    {
        if (_host != null) _host.LaidOut -= DressRoot;
        _host = null;
    }

    private void DressRoot()
    {
        if (ActiveInHierarchy) DressTree(_root);
    }

    public void DressTree(Node node)
    {
        if (!node.ActiveInHierarchy) return;
        if (node is Button button && button.TargetGraphic is Image face) Visit(face, button);
        if (node is Image image) Visit(image, null);
        var children = node.Children;
        for (int i = 0; i < children.Count; i++) DressTree(children[i]);
    }

    private void Visit(Image image, Button? owner)
    {
        if (_seen.Contains(image)) return;
        var size = image.Rect.Size;
        if (size.X <= 0 || size.Y <= 0) return;
        _seen.Add(image);
        if (!IsFlat(image)) return;
        if (Dress(image, owner, MathF.Min(size.X, size.Y))) Dressed++;
    }

    private bool Dress(Image image, Button? owner, float side)
    {
        if (owner != null) return image.Color.A != 0 && Slice(image, _art.Grey, side, keepTint: true);
        string parent = image.Parent?.Name ?? "";
        switch (image.Name)
        {
            case "Bar" when parent == "ResourcesView":
                return Slice(image, _art.PanelDark, side, keepTint: false);
            case "EnergyTimer":
                return Slice(image, _art.Tooltip, side, keepTint: true);
            case "Back" when parent == "ProgressBar":
                return Slice(image, _art.ProgressBack, side, keepTint: false);
            case "Fill" when parent == "Slider":
                return Slice(image, _art.ProgressFill, side, keepTint: false);
            case "Panel":
                return Slice(image, _art.Popup, side, keepTint: true);
            case "Background" or "GoPanel":
                return Slice(image, _art.Panel, side, keepTint: false);
            case "GreenMask":
                // A ready order's wash takes the card's rounded shape, not a square round it.
                return Slice(image, _art.Panel, side, keepTint: true);
            case "SlotBg" or "RewardInfo":
                return Slice(image, _art.Tooltip, side, keepTint: true);
            case "Flag" or "Indicator" or "IndicatorBadge" or "SaleMarker":
                return Slice(image, _art.Badge, side, keepTint: false);
            case "StarIcon":
                return Picture(image, _coin);
            case "TimerBack":
                return Picture(image, _art.TimerBack);
            case "TimerFill":
                return Ring(image, _art.TimerFill);
            case "Lock" when _art.Lock != null:
                // The padlock says what the flat badge's mark stood for.
                image.FindChild("LockMark")?.SetActive(false);
                return Picture(image, _art.Lock);
            default:
                return image.Name.StartsWith("Star", StringComparison.Ordinal) && parent == "Stars" && Picture(image, _star, keepTint: true);
        }
    }

    /// <summary>Only the views' own solid squares are replaced; a real picture is left alone.</summary>
    private static bool IsFlat(Image image) =>
        image.Sprite == null || image.Sprite.Name is "screens_square" or "progression_square";

    private static bool Slice(Image image, Sprite? art, float side, bool keepTint)
    {
        if (art == null) return false;
        var border = art.Border;
        // Corners take at most about two fifths of the short side, so small widgets stay round, not blotchy.
        float corners = MathF.Max(border.Left + border.Right, border.Top + border.Bottom);
        float density = side > 0 ? MathF.Max(1f, corners * 1.25f / side) : 1f;
        return UiArt.Dress(image, art, density, keepTint ? image.Color : Color.White);
    }

    /// <summary>A countdown ring keeps its radial fill; only the picture under it changes.</summary>
    private static bool Ring(Image image, Sprite? sprite)
    {
        if (sprite == null) return false;
        image.Sprite = sprite;
        image.PreserveAspect = true;
        image.Color = Color.White;
        return true;
    }

    private static bool Picture(Image image, Sprite? sprite, bool keepTint = false)
    {
        if (sprite == null) return false;
        image.Sprite = sprite;
        image.Type = ImageType.Simple;
        image.PreserveAspect = true;
        if (!keepTint) image.Color = Color.White;
        return true;
    }
}
