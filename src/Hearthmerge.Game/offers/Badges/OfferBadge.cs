using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.Badges;

/// <summary>One badge: its button, the offer's icon, the time left under it, and its shine.</summary>
public sealed class OfferBadge : Button
{
    public static readonly Vector2 BadgeSize = new(150, 150);

    private readonly SpriteLoader? _sprites;
    private readonly Image _icon;
    private readonly TextLabel _timer;
    private readonly Image _timerBack;

    public OfferBadge(OfferBadgeKind kind, SpriteLoader? sprites) : base(kind + "Badge")
    {
        Kind = kind;
        _sprites = sprites;
        Size = BadgeSize;
        var face = Add(OffersLook.Box("Face", new Color(255, 244, 214), Vector2.Zero));
        face.Stretch();
        face.ClipChildren = true;
        TargetGraphic = face;
        _icon = face.Add(new Image(OffersLook.Square, "Icon") { Size = new Vector2(120, 120), PreserveAspect = true, RaycastTarget = false });
        _icon.Position = new Vector2(0, -8);
        Shine = face.Add(new ShineEffect());
        _timerBack = Add(OffersLook.Box("TimerBack", new Color(60, 44, 36, 220), new Vector2(160, 40)));
        _timerBack.AnchorMin = _timerBack.AnchorMax = new Vector2(0.5f, 1f);
        _timerBack.Position = new Vector2(0, -6);
        _timerBack.RaycastTarget = false;
        _timer = _timerBack.Add(OffersLook.Label("Timer", "", 30, Color.White, new Vector2(170, 44)));
        _timer.Stretch();
        _timer.RaycastTarget = false;
        _timerBack.SetActive(false);
    }

    public OfferBadgeKind Kind { get; }
    public ShineEffect Shine { get; }
    public string IconName { get; private set; } = "";

    /// <summary>The countdown text the owning offer writes once a second; empty hides its strip.</summary>
    public string TimerText
    {
        get => _timer.Text;
        set
        {
            _timer.Text = value ?? "";
            _timerBack.SetActive(_timer.Text.Length > 0);
        }
    }

    /// <summary>A fresh icon; a name the loader does not know (as "default") shows the fallback picture.</summary>
    public void Setup(string? iconName)
    {
        IconName = iconName ?? "default";
        if (_sprites != null) _icon.Sprite = _sprites.Load(IconName);
    }
}
