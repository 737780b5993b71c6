/*
 * Builds a closing message panel over a full-screen shade, with one button that hides it and one
 * that opens a social page. The constructor only lays out the widgets; Initialize registers the
 * popup with PopupViewModel, and OnStart connects the buttons. Both the opener and the address are
 * optional, so the popup can be built and closed without them.
 */
using System.Numerics;
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Progression.Villages;

/// <summary>Shown after the last village the content has; new villages at a later start move the player on by themselves.</summary>
public sealed class EndOfContentView : PopupViewBase
{
    public const string Message = "You have finished every village for now.\nNew villages are on their way!";

    private readonly WebPageOpener? _opener;
    private readonly string? _socialPageAddress;
    private readonly Button _close;
    private readonly Button _facebookButton;

    /// <param name="socialPageAddress">A setting; empty opens nothing.</param>
    public EndOfContentView(WebPageOpener? opener = null, string? socialPageAddress = null) : base("EndOfContentView")
    {
        _opener = opener;
        _socialPageAddress = socialPageAddress;
        Stretch();
        var shade = Add(Look.Box("Shade", Look.Shade, Vector2.Zero));
        shade.Stretch();
        var panel = Add(Look.Box("Panel", Look.Panel, new Vector2(860, 700)));
        panel.Add(Look.Label("Title", "To be continued", 64, Look.PanelDark, new Vector2(800, 110))).Position = new Vector2(0, -230);
        panel.Add(Look.Label("Message", Message, 40, Look.PanelDark, new Vector2(800, 220))).Position = new Vector2(0, -40);
        _facebookButton = panel.Add(Look.TextButton("Social", "Follow us", Look.Available, new Vector2(440, 120), out _, out _));
        _facebookButton.Position = new Vector2(0, 200);
        _close = panel.Add(Look.TextButton("Close", "X", Look.Unavailable, new Vector2(90, 90), out _, out _));
        // Anchored to the panel's top right corner, where y grows downwards, so (-50, 50) moves
        // the button's position inwards from both edges.
        _close.AnchorMin = _close.AnchorMax = new Vector2(1f, 0f);
        _close.Position = new Vector2(-50, 50);
    }

    public Button CloseButton => _close;

    public Button SocialButton => _facebookButton;

    public override void Initialize() => PopupViewModel.Register(this);

    protected override void OnStart()
    {
        base.OnStart();
        // Cleared first so that a repeated start leaves one handler per button instead of stacking
        // them.
        _close.OnClick.RemoveAllListeners();
        _close.OnClick.AddListener(Hide);
        _facebookButton.OnClick.RemoveAllListeners();
        // Without an opener the tap does nothing; otherwise the address is passed on unchecked,
        // even when null or empty.
        _facebookButton.OnClick.AddListener(() => _opener?.Open(_socialPageAddress));
    }

    public override void Show()
    {
        // Made the last sibling before it appears, so views already under the same parent do not
        // cover it.
        SetAsLastSibling();
        base.Show();
    }
}
