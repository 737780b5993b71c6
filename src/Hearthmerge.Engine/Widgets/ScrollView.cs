using System.Numerics;
using Hearthmerge.Engine.Input;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Engine.Widgets;

/// <summary>
/// A clipped window onto a larger content node, moved by dragging, the wheel, inertia after a
/// fling, or by code. With <see cref="SnapToPages"/> it rests only on whole pages of the viewport's
/// size. The content's own position is the state, so code may also place the content directly.
/// Motion runs on unscaled time: pausing the game does not freeze its menus.
/// </summary>
public sealed class ScrollView : Node, IPointerDownHandler, IPointerUpHandler,
    IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private const float StopSpeed = 1f;
    private const float VelocityWindow = 0.1f;

    private readonly List<(float Time, Vector2 Offset)> _dragSamples = new();
    private float _time;
    private Vector2 _velocity;
    private bool _dragging;
    private Vector2 _dragStartPointer;
    private Vector2 _dragStartOffset;
    private int _dragStartPage;
    private bool _snapping;
    private int _snapPage;
    private Vector2 _snapFrom;
    private Vector2 _snapTo;
    private float _snapElapsed;
    private Action? _untilLaidOut;
    private Vector2 _notifiedOffset;
    private int _notifiedPage;

    /// <param name="content">The node to scroll, for instance a layout group that fits its content; a plain node when null.</param>
    public ScrollView(string name = "", Node? content = null) : base(name)
    {
        RaycastTarget = true;
        Viewport = Add(new Node("Viewport") { ClipChildren = true });
        Viewport.Stretch();
        Content = Viewport.Add(content ?? new Node("Content"));
        Content.AnchorMin = Vector2.Zero;
        Content.AnchorMax = Vector2.Zero;
        Content.Pivot = Vector2.Zero;
        Content.Position = Vector2.Zero;
    }

    /// <summary>Fills the scroll view and clips the content to it.</summary>
    public Node Viewport { get; }

    /// <summary>What scrolls; its size is set by the caller or by a layout group that fits itself.</summary>
    public Node Content { get; }

    public bool Horizontal { get; set; } = true;
    public bool Vertical { get; set; } = true;

    /// <summary>When false, drags and the wheel are ignored; code can still move the view.</summary>
    public bool ScrollEnabled { get; set; } = true;

    public ScrollMovement Movement { get; set; } = ScrollMovement.Clamped;

    /// <summary>Seconds an elastic view takes to spring back.</summary>
    public float Elasticity { get; set; } = 0.1f;

    public bool Inertia { get; set; } = true;

    /// <summary>The part of the velocity left after one second of coasting.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 120f;

    public bool SnapToPages { get; set; }

    /// <summary>Seconds of the move to a page.</summary>
    public float SnapDuration { get; set; } = 0.25f;

    /// <summary>Canvas units per second at release above which a swipe goes on to the next page, however short it was.</summary>
    public float FlickVelocity { get; set; } = 1000f;

    /// <summary>Raised with <see cref="NormalizedPosition"/> whenever the content moves.</summary>
    public WidgetEvent<Vector2> OnValueChanged { get; } = new();

    /// <summary>Raised with <see cref="CurrentPage"/> when it changes; a snap reports its target as it starts.</summary>
    public WidgetEvent<int> OnPageChanged { get; } = new();

    /// <summary>Canvas units per second the content moves (the finger's direction while dragging).</summary>
    public Vector2 Velocity
    {
        get => _dragging ? -MeasureDragVelocity() : _velocity;
        set => _velocity = value;
    }

    public bool IsDragging => _dragging;

    /// <summary>0 at the left or top end, 1 at the right or bottom end; set before the first layout, it applies once the view has a size.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            var offset = Offset;
            var max = MaxOffset;
            return new Vector2(max.X > 0 ? offset.X / max.X : 0f, max.Y > 0 ? offset.Y / max.Y : 0f);
        }
        set
        {
            if (!HasLayout)
            {
                _untilLaidOut = () => NormalizedPosition = value;
                return;
            }
            CancelMotion();
            var offset = value * MaxOffset;
            Offset = Movement == ScrollMovement.Clamped ? Vector2.Clamp(offset, Vector2.Zero, MaxOffset) : offset;
            Notify();
        }
    }

    /// <summary>How many viewport-sized pages the content spans along the paging axis (horizontal when enabled).</summary>
    public int PageCount
    {
        get
        {
            float page = PageSize;
            if (page <= 0) return 1;
            return Math.Max(1, (int)MathF.Ceiling(Along(ContentExtent) / page - 0.01f));
        }
    }

    /// <summary>The page a snap is heading for, otherwise the page nearest to where the content is.</summary>
    public int CurrentPage => _snapping ? _snapPage : NearestPage(Along(Offset));

    /// <summary>Stops coasting and any page move where the content is.</summary>
    public void StopMovement()
    {
        _velocity = Vector2.Zero;
        _snapping = false;
        Notify();
    }

    public void ScrollToPage(int page, bool animate = true)
    {
        if (!HasLayout)
        {
            _untilLaidOut = () => ScrollToPage(page, animate);
            return;
        }
        CancelMotion();
        page = Math.Clamp(page, 0, PageCount - 1);
        if (animate) StartSnap(page);
        else Offset = WithAlong(Offset, PageOffset(page));
        Notify();
    }

    public void NextPage(bool animate = true) => ScrollToPage(CurrentPage + 1, animate);
    public void PreviousPage(bool animate = true) => ScrollToPage(CurrentPage - 1, animate);

    // ---- input ----

    public void OnPointerDown(PointerEvent e)
    {
        if (!ScrollEnabled) return;
        // A touch catches the content: coasting stops, and a page move waits for the release.
        _velocity = Vector2.Zero;
        _snapping = false;
    }

    public void OnPointerUp(PointerEvent e)
    {
        // A drag settles in its own end; a press that never became one must not leave the view between pages.
        if (!_dragging && SnapToPages && HasLayout) StartSnap(NearestPage(Along(Offset)));
    }

    public void OnBeginDrag(PointerEvent e)
    {
        if (!ScrollEnabled || !HasLayout) return;
        _dragging = true;
        _snapping = false;
        _velocity = Vector2.Zero;
        // From the press, not from here, so the content stays under the finger across the drag threshold.
        _dragStartPointer = Viewport.CanvasToLocal(e.PressPosition);
        _dragStartOffset = Offset;
        _dragStartPage = NearestPage(Along(Offset));
        _dragSamples.Clear();
    }

    public void OnDrag(PointerEvent e)
    {
        if (!_dragging || !ScrollEnabled) return;
        var moved = Viewport.CanvasToLocal(e.Position) - _dragStartPointer;
        if (!Horizontal) moved.X = 0;
        if (!Vertical) moved.Y = 0;
        var offset = _dragStartOffset - moved;
        Offset = Movement switch
        {
            ScrollMovement.Clamped => Vector2.Clamp(offset, Vector2.Zero, MaxOffset),
            ScrollMovement.Elastic => RubberBand(offset),
            _ => offset,
        };
        Notify();
    }

    public void OnEndDrag(PointerEvent e)
    {
        if (!_dragging) return;
        _dragging = false;
        _velocity = -MeasureDragVelocity();
        if (!Horizontal) _velocity.X = 0;
        if (!Vertical) _velocity.Y = 0;
        if (SnapToPages) SnapAfterRelease();
        else if (!Inertia) _velocity = Vector2.Zero;
    }

    public void OnScroll(PointerEvent e)
    {
        if (!ScrollEnabled || !HasLayout || e.WheelDelta == 0) return;
        if (SnapToPages)
        {
            ScrollToPage(CurrentPage + (e.WheelDelta > 0 ? -1 : 1));
            return;
        }
        CancelMotion();
        // Wheel up shows what is above; a view that only scrolls sideways takes the wheel sideways.
        float amount = e.WheelDelta * ScrollSensitivity;
        var offset = Offset;
        if (Vertical) offset.Y -= amount;
        else if (Horizontal) offset.X -= amount;
        else return;
        Offset = Movement == ScrollMovement.Unrestricted ? offset : Vector2.Clamp(offset, Vector2.Zero, MaxOffset);
        Notify();
    }

    // ---- frame ----

    protected override void OnUpdate(float deltaTime)
    {
        float dt = Tree?.Host.Clock.UnscaledDeltaTime ?? deltaTime;
        _time += dt;
        if (!HasLayout) return;
        if (_untilLaidOut != null)
        {
            var pending = _untilLaidOut;
            _untilLaidOut = null;
            pending();
        }

        if (_dragging) SampleDrag();
        else if (_snapping) AdvanceSnap(dt);
        else Coast(dt);
        Notify();
    }

    protected override void OnDisable()
    {
        // The dispatcher stops talking to an inactive node, so a drag or a page move must end here.
        _dragging = false;
        _velocity = Vector2.Zero;
        if (_snapping)
        {
            _snapping = false;
            Offset = _snapTo;
        }
    }

    private void SampleDrag()
    {
        _dragSamples.Add((_time, Offset));
        // Keep one sample older than the window so a slow drag still measures over the whole window.
        while (_dragSamples.Count > 2 && _dragSamples[1].Time <= _time - VelocityWindow) _dragSamples.RemoveAt(0);
    }

    /// <summary>How fast the offset moved over the last moments of the drag; zero when the finger rested.</summary>
    private Vector2 MeasureDragVelocity()
    {
        if (_dragSamples.Count < 2) return Vector2.Zero;
        var (t0, o0) = _dragSamples[0];
        var (t1, o1) = _dragSamples[^1];
        return t1 - t0 > 1e-5f ? (o1 - o0) / (t1 - t0) : Vector2.Zero;
    }

    private void AdvanceSnap(float dt)
    {
        _snapElapsed += dt;
        float t = SnapDuration > 0 ? MathF.Min(1f, _snapElapsed / SnapDuration) : 1f;
        float eased = 1f - MathF.Pow(1f - t, 3f);
        Offset = Vector2.Lerp(_snapFrom, _snapTo, eased);
        if (t >= 1f) _snapping = false;
    }

    private void Coast(float dt)
    {
        var offset = Offset;
        var max = MaxOffset;
        offset.X = CoastAxis(offset.X, max.X, ref _velocity.X, dt);
        offset.Y = CoastAxis(offset.Y, max.Y, ref _velocity.Y, dt);
        if (offset != Offset) Offset = offset;
    }

    private float CoastAxis(float offset, float max, ref float velocity, float dt)
    {
        if (Movement == ScrollMovement.Elastic && (offset < 0 || offset > max))
        {
            velocity = 0;
            float bound = offset < 0 ? 0 : max;
            // About 99% of the way back within Elasticity seconds.
            float over = (offset - bound) * MathF.Exp(-dt * 4.6f / MathF.Max(Elasticity, 1e-3f));
            return MathF.Abs(over) < 0.5f ? bound : bound + over;
        }
        if (!Inertia) velocity = 0;
        if (velocity != 0)
        {
            offset -= velocity * dt;
            velocity *= MathF.Pow(Math.Clamp(DecelerationRate, 0f, 1f), dt);
            if (MathF.Abs(velocity) < StopSpeed) velocity = 0;
        }
        if (Movement == ScrollMovement.Clamped && (offset < 0 || offset > max))
        {
            offset = Math.Clamp(offset, 0, max);
            velocity = 0;
        }
        return offset;
    }

    private void SnapAfterRelease()
    {
        int target = NearestPage(Along(Offset));
        float speed = -Along(_velocity);
        if (MathF.Abs(speed) >= FlickVelocity)
            target = speed > 0 ? Math.Max(target, _dragStartPage + 1) : Math.Min(target, _dragStartPage - 1);
        StartSnap(Math.Clamp(target, 0, PageCount - 1));
        Notify();
    }

    private void StartSnap(int page)
    {
        _velocity = Vector2.Zero;
        _snapPage = page;
        _snapFrom = Offset;
        _snapTo = WithAlong(Offset, PageOffset(page));
        if (Movement != ScrollMovement.Unrestricted) _snapTo = Vector2.Clamp(_snapTo, Vector2.Zero, MaxOffset);
        _snapElapsed = 0;
        _snapping = _snapFrom != _snapTo;
    }

    private void CancelMotion()
    {
        _dragging = false;
        _snapping = false;
        _velocity = Vector2.Zero;
    }

    private void Notify()
    {
        var offset = Offset;
        if (offset != _notifiedOffset)
        {
            _notifiedOffset = offset;
            OnValueChanged.Invoke(NormalizedPosition);
        }
        int page = CurrentPage;
        if (page != _notifiedPage)
        {
            _notifiedPage = page;
            OnPageChanged.Invoke(page);
        }
    }

    // ---- geometry: offsets grow as the content moves left and up ----

    private bool HasLayout => Viewport.LayoutSize.X > 0 && Viewport.LayoutSize.Y > 0;

    private Vector2 ViewSize => Viewport.LayoutSize;

    private Vector2 ContentExtent => ViewSize * (Content.AnchorMax - Content.AnchorMin) + Content.Size;

    private Vector2 ContentPivotBase =>
        Vector2.Lerp(ViewSize * Content.AnchorMin, ViewSize * Content.AnchorMax, Content.Pivot) - ContentExtent * Content.Pivot;

    /// <summary>How far the content's top-left corner sits left of and above the viewport's.</summary>
    private Vector2 Offset
    {
        get => -(ContentPivotBase + Content.Position);
        set => Content.Position = -value - ContentPivotBase;
    }

    private Vector2 MaxOffset => Vector2.Max(Vector2.Zero, ContentExtent - ViewSize);

    private bool PagesAcross => Horizontal;

    private float PageSize => PagesAcross ? ViewSize.X : ViewSize.Y;

    private float Along(Vector2 v) => PagesAcross ? v.X : v.Y;

    private Vector2 WithAlong(Vector2 v, float value) => PagesAcross ? v with { X = value } : v with { Y = value };

    /// <summary>Pages are a viewport apart; the last one may be short and rests at the end of the content.</summary>
    private float PageOffset(int page) => MathF.Min(page * PageSize, Along(MaxOffset));

    private int NearestPage(float offset)
    {
        int best = 0;
        float bestDistance = float.MaxValue;
        for (int i = 0, n = PageCount; i < n; i++)
        {
            float d = MathF.Abs(PageOffset(i) - offset);
            if (d < bestDistance)
            {
                best = i;
                bestDistance = d;
            }
        }
        return best;
    }

    private Vector2 RubberBand(Vector2 offset)
    {
        var max = MaxOffset;
        var view = ViewSize;
        return new Vector2(RubberAxis(offset.X, max.X, view.X), RubberAxis(offset.Y, max.Y, view.Y));
    }

    // The further past the end, the less the content follows: it never gets more than a viewport out.
    private static float RubberAxis(float offset, float max, float view)
    {
        if (offset < 0) return -Resist(-offset, view);
        if (offset > max) return max + Resist(offset - max, view);
        return offset;
    }

    private static float Resist(float over, float view) => (1f - 1f / (over * 0.55f / view + 1f)) * view;
}
