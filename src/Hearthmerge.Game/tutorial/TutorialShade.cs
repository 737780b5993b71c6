using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Game.Tutorial;

/// <summary>
/// A shade over the whole screen with one opening, a frame round the opening and a hand that taps on a point or
/// slides between two. The opening is simply where no shade is, so a touch there reaches whatever lies under it.
/// Everything is placed in canvas units every frame by its owner.
/// </summary>
public sealed class TutorialShade : Node
{
    public const float TapPeriod = 1f;
    public const float SlideSeconds = 1.5f;
    public static readonly Color BlockingColor = new(0, 0, 0, 165);
    public static readonly Color DimColor = new(0, 0, 0, 70);
    private static readonly Vector2 HandSize = new(110, 110);
    private static readonly Vector2 HandOffset = Vector2.Zero;
    internal static readonly Sprite Square = Sprite.Solid("tutorial_square", Color.White, new Vector2(8, 8));

    private const float FrameWidth = 6f;
    private static readonly Color FrameColor = new(255, 214, 90);
    private readonly Image[] _pieces = new Image[4];
    private readonly Image[] _frame = new Image[4];
    private readonly Image _hand;
    private float _clock;

    public TutorialShade(Sprite? hand) : base(nameof(TutorialShade))
    {
        Stretch();
        RaycastTarget = false;
        for (int i = 0; i < _pieces.Length; i++)
            _pieces[i] = Corner(Add(new Image(Square, "Shade" + i) { Color = BlockingColor }));
        // The frame is four thin edges, so nothing is drawn over the target itself.
        for (int i = 0; i < _frame.Length; i++)
            _frame[i] = Corner(Add(new Image(Square, "FrameEdge" + i) { Color = FrameColor, RaycastTarget = false }));
        _hand = Add(new Image(hand ?? Square, "Hand")
        {
            Size = hand != null ? HandSize : new Vector2(40, 40),
            PreserveAspect = true,
            RaycastTarget = false,
            Color = hand != null ? Color.White : new Color(255, 206, 60),
        });
        _hand.AnchorMin = _hand.AnchorMax = Vector2.Zero;
        // The pointing hand's fingertip is near its top left: that is the point that touches the target.
        _hand.Pivot = hand != null ? new Vector2(0.3f, 0.08f) : new Vector2(0.5f, 0.5f);
    }

    /// <summary>True while the shade takes the touches outside the opening.</summary>
    public bool IsBlocking => _pieces[0].ActiveInHierarchy && _pieces[0].RaycastTarget;

    public bool HandShown => _hand.ActiveInHierarchy;

    /// <summary>Covers the screen, open at <paramref name="hole"/> (none: all covered); the pieces take touches when <paramref name="blocks"/>.</summary>
    public void Cover(RectF? hole, bool blocks)
    {
        SetActive(true);
        var size = LayoutSize;
        var color = blocks ? BlockingColor : DimColor;
        foreach (var piece in _pieces)
        {
            piece.Color = color;
            piece.RaycastTarget = blocks;
        }
        if (hole is not { } h)
        {
            Set(_pieces[0], new RectF(0, 0, size.X, size.Y));
            for (int i = 1; i < 4; i++) _pieces[i].SetActive(false);
            foreach (var edge in _frame) edge.SetActive(false);
            return;
        }
        var local = ToLocal(h);
        float left = Math.Clamp(local.Left, 0, size.X), right = Math.Clamp(local.Right, 0, size.X);
        float top = Math.Clamp(local.Top, 0, size.Y), bottom = Math.Clamp(local.Bottom, 0, size.Y);
        Set(_pieces[0], new RectF(0, 0, size.X, top));
        Set(_pieces[1], new RectF(0, bottom, size.X, size.Y - bottom));
        Set(_pieces[2], new RectF(0, top, left, bottom - top));
        Set(_pieces[3], new RectF(right, top, size.X - right, bottom - top));
        Set(_frame[0], new RectF(left - FrameWidth, top - FrameWidth, right - left + FrameWidth * 2, FrameWidth));
        Set(_frame[1], new RectF(left - FrameWidth, bottom, right - left + FrameWidth * 2, FrameWidth));
        Set(_frame[2], new RectF(left - FrameWidth, top, FrameWidth, bottom - top));
        Set(_frame[3], new RectF(right, top, FrameWidth, bottom - top));
    }

    /// <summary>No shade and no frame: only the hand shows.</summary>
    public void Uncover()
    {
        foreach (var piece in _pieces) piece.SetActive(false);
        foreach (var edge in _frame) edge.SetActive(false);
    }

    /// <summary>Taps on <paramref name="at"/>, or slides from it to <paramref name="to"/>; hidden when <paramref name="at"/> is null.</summary>
    public void Point(Vector2? at, Vector2? to = null, bool animate = true)
    {
        if (at is not { } from)
        {
            _hand.SetActive(false);
            return;
        }
        _hand.SetActive(true);
        var start = ToLocal(from);
        if (to is { } end)
        {
            float t = _clock % (SlideSeconds + 0.5f) / SlideSeconds;
            float eased = MathF.Sin(MathF.Min(t, 1f) * MathF.PI / 2f);
            _hand.Position = Vector2.Lerp(start, ToLocal(end), eased) + HandOffset;
            _hand.Scale = Vector2.One;
            return;
        }
        float phase = animate ? (MathF.Sin(_clock * MathF.PI * 2f / TapPeriod) + 1f) / 2f : 0f;
        _hand.Scale = new Vector2(1f + 0.3f * phase);
        _hand.Position = start + HandOffset;
    }

    protected override void OnUpdate(float deltaTime) => _clock += deltaTime;

    private RectF ToLocal(RectF canvas)
    {
        var a = ToLocal(canvas.Position);
        var b = ToLocal(new Vector2(canvas.Right, canvas.Bottom));
        return new RectF(a.X, a.Y, b.X - a.X, b.Y - a.Y);
    }

    private Vector2 ToLocal(Vector2 canvas)
    {
        var local = CanvasToLocal(canvas);
        return float.IsFinite(local.X) && float.IsFinite(local.Y) ? local : canvas;
    }

    private static void Set(Image image, RectF rect)
    {
        image.SetActive(rect.Width > 0 && rect.Height > 0);
        image.Position = rect.Position;
        image.Size = rect.Size;
    }

    private static Image Corner(Image image)
    {
        image.AnchorMin = image.AnchorMax = image.Pivot = Vector2.Zero;
        return image;
    }
}
