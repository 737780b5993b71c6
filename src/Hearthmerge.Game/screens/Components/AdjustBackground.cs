using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Screens.Components;

/// <summary>
/// Picks the wide or the tall background for the window's shape each time it is shown, with the logo and
/// loading pictures made for it. A window wider than 0.69 of its height counts as wide.
/// </summary>
public sealed class AdjustBackground : Node
{
    public const double WideAspect = 0.69;

    private readonly Sprite? _ipad;
    private readonly Sprite? _android;
    private readonly Image? _background;
    private readonly Node? _ipadLogo;
    private readonly Node? _iphoneLogo;
    private readonly Node? _ipadLoading;
    private readonly Node? _iphoneLoading;
    private readonly Image? _spriteRendererBack;

    public AdjustBackground(Sprite? ipad, Sprite? android, Image? background, Node? ipadLogo = null, Node? iphoneLogo = null,
        Node? ipadLoading = null, Node? iphoneLoading = null, Image? spriteRendererBack = null, string name = nameof(AdjustBackground))
        : base(name)
    {
        _ipad = ipad;
        _android = android;
        _background = background;
        _ipadLogo = ipadLogo;
        _iphoneLogo = iphoneLogo;
        _ipadLoading = ipadLoading;
        _iphoneLoading = iphoneLoading;
        _spriteRendererBack = spriteRendererBack;
    }

    public bool IsWide { get; private set; }

    public static bool IsWideWindow(float width, float height) => height > 0 && (double)width / height > WideAspect;

    protected override void OnEnable()
    {
        if (Tree == null) return;
        var size = Tree.Host.Backend.Window.Size;
        IsWide = IsWideWindow(size.X, size.Y);
        var sprite = IsWide ? _ipad : _android;
        // A picture of its own replaces only that one picture.
        if (_spriteRendererBack != null)
        {
            _spriteRendererBack.Sprite = sprite;
            return;
        }
        if (_background != null) _background.Sprite = sprite;
        _ipadLogo?.SetActive(IsWide);
        _ipadLoading?.SetActive(IsWide);
        _iphoneLogo?.SetActive(!IsWide);
        _iphoneLoading?.SetActive(!IsWide);
    }
}
