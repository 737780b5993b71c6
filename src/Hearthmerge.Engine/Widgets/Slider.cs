using System.Numerics;
using Hearthmerge.Engine.Input;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Engine.Widgets;

/// <summary>
/// A value between <see cref="Min"/> and <see cref="Max"/> shown by a fill that stretches with it
/// and a handle that sits at it. Pressing or dragging sets the value while interactable; most of
/// the game's sliders are progress bars that leave that off. The value is always kept in range:
/// moving a bound moves the value with it.
/// </summary>
public sealed class Slider : Node, IPointerDownHandler, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;
    private bool _wholeNumbers;
    private Node? _fill;
    private Node? _handle;
    private SliderDirection _direction = SliderDirection.LeftToRight;

    public Slider(string name = "") : base(name)
    {
        RaycastTarget = true;
    }

    /// <summary>Raised with the new value whenever it changes, also when a bound pushed it.</summary>
    public WidgetEvent<float> OnValueChanged { get; } = new();

    public float Min
    {
        get => _min;
        set
        {
            if (float.IsNaN(value)) return;
            _min = Round(value);
            SetValue(_value, notify: true);
        }
    }

    public float Max
    {
        get => _max;
        set
        {
            if (float.IsNaN(value)) return;
            _max = Round(value);
            SetValue(_value, notify: true);
        }
    }

    /// <summary>Rounds the bounds and the value to whole numbers.</summary>
    public bool WholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            _wholeNumbers = value;
            _min = Round(_min);
            _max = Round(_max);
            SetValue(_value, notify: true);
        }
    }

    public float Value
    {
        get => _value;
        set => SetValue(value, notify: true);
    }

    /// <summary>The value as a fraction of the range; 0 when the range is empty.</summary>
    public float NormalizedValue
    {
        get => _max == _min ? 0f : Math.Clamp((_value - _min) / (_max - _min), 0f, 1f);
        set
        {
            if (float.IsNaN(value)) return;
            Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
        }
    }

    /// <summary>Stretched by its anchors: from the start edge to the value. Its Size and Position are left to the caller (usually zero).</summary>
    public Node? Fill
    {
        get => _fill;
        set
        {
            _fill = value;
            UpdateVisuals();
        }
    }

    /// <summary>Anchored at the value along the slider and across its whole thickness.</summary>
    public Node? Handle
    {
        get => _handle;
        set
        {
            _handle = value;
            UpdateVisuals();
        }
    }

    public SliderDirection Direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    public bool IsInteractable => ActiveInHierarchy && InteractableInHierarchy;

    /// <summary>Sets the value without raising <see cref="OnValueChanged"/>.</summary>
    public void SetValueWithoutNotify(float value) => SetValue(value, notify: false);

    public void OnPointerDown(PointerEvent e) => SetFromPointer(e.Position);

    public void OnDrag(PointerEvent e) => SetFromPointer(e.Position);

    private void SetFromPointer(Vector2 canvas)
    {
        if (!IsInteractable) return;
        // The range runs over the rectangle the fill or handle moves in, which may be inset from the slider.
        var area = _handle?.Parent ?? _fill?.Parent ?? this;
        var size = area.LayoutSize;
        var local = area.CanvasToLocal(canvas);
        float t = _direction switch
        {
            SliderDirection.LeftToRight => size.X > 0 ? local.X / size.X : 0,
            SliderDirection.RightToLeft => size.X > 0 ? 1 - local.X / size.X : 0,
            SliderDirection.TopToBottom => size.Y > 0 ? local.Y / size.Y : 0,
            _ => size.Y > 0 ? 1 - local.Y / size.Y : 0,
        };
        NormalizedValue = t;
    }

    private void SetValue(float value, bool notify)
    {
        if (float.IsNaN(value)) return;
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        float next = Math.Clamp(Round(value), lo, hi);
        bool changed = next != _value;
        _value = next;
        UpdateVisuals();
        if (changed && notify) OnValueChanged.Invoke(next);
    }

    private float Round(float v) => _wholeNumbers ? MathF.Round(v) : v;

    private void UpdateVisuals()
    {
        float t = NormalizedValue;
        if (_fill != null)
        {
            (_fill.AnchorMin, _fill.AnchorMax) = _direction switch
            {
                SliderDirection.LeftToRight => (Vector2.Zero, new Vector2(t, 1)),
                SliderDirection.RightToLeft => (new Vector2(1 - t, 0), Vector2.One),
                SliderDirection.TopToBottom => (Vector2.Zero, new Vector2(1, t)),
                _ => (new Vector2(0, 1 - t), Vector2.One),
            };
        }
        if (_handle != null)
        {
            (_handle.AnchorMin, _handle.AnchorMax) = _direction switch
            {
                SliderDirection.LeftToRight => (new Vector2(t, 0), new Vector2(t, 1)),
                SliderDirection.RightToLeft => (new Vector2(1 - t, 0), new Vector2(1 - t, 1)),
                SliderDirection.TopToBottom => (new Vector2(0, t), new Vector2(1, t)),
                _ => (new Vector2(0, 1 - t), new Vector2(1, 1 - t)),
            };
        }
    }
}
