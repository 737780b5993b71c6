using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Board.Bubbles;

/// <summary>
/// The first bubble's lesson on screen: a frame round what to tap and a bouncing marker on it. It never takes the
/// pointer, so the player can always go on, whatever they tap, and it sits on the village page under every popup.
/// </summary>
public sealed class BubbleTutorialHint : Node, IBubbleTutorialOverlay
{
    private static readonly Vector2 HandSize = new(72, 72);

    private readonly Image _frame;
    private readonly Image _hand;

    /// <param name="ring">Drawn round the target, tinted gold; the bubble's own art makes a soft ring.</param>
    public BubbleTutorialHint(Sprite? ring, Sprite? hand) : base("BubbleTutorialHint")
    {
        RaycastTarget = false;
        BlocksRaycasts = false;
        AnchorMin = AnchorMax = Pivot = Vector2.Zero;
        Size = Vector2.Zero;
        _frame = Add(new Image(ring, "Mask") { RaycastTarget = false, Color = ring == null ? new Color(255, 230, 120, 90) : new Color(255, 215, 90) });
        _frame.AnchorMin = _frame.AnchorMax = Vector2.Zero;
        _frame.Pivot = new Vector2(0.5f, 0.5f);
        _hand = Add(new Image(hand, "Hand") { RaycastTarget = false, PreserveAspect = true, Size = HandSize });
        if (hand == null) _hand.Color = new Color(255, 210, 60);
        _hand.AnchorMin = _hand.AnchorMax = Vector2.Zero;
        _hand.Pivot = new Vector2(0.5f, 1f);
        SetActive(false);
    }

    public bool IsShown => ActiveSelf && Alpha > 0f;

    public void ShowBlock()
    {
        SetActive(true);
        Alpha = 0f;
    }

    public void Reveal()
    {
        SetActive(true);
        Alpha = 1f;
        if (Tree == null) return;
        this.KillTweens();
        _hand.ScaleTo(1.2f, 0.45f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo).SetTarget(this).BindTo(Lifetime);
    }

    public void Hide()
    {
        this.KillTweens();
        SetActive(false);
    }

    /// <summary>Takes canvas points; the hint itself may sit on a page that scrolls, so they are brought into its own space.</summary>
    public void Point(RectF mask, Vector2 hand)
    {
        _frame.Size = new Vector2(mask.Width, mask.Height);
        _frame.Position = Local(new Vector2(mask.X + mask.Width / 2, mask.Y + mask.Height / 2));
        _hand.Position = Local(hand);
    }

    private Vector2 Local(Vector2 canvas)
    {
        var local = CanvasToLocal(canvas);
        return float.IsFinite(local.X) && float.IsFinite(local.Y) ? local : canvas;
    }
}
