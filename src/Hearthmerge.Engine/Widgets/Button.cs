using System.Numerics;
using Hearthmerge.Engine.Input;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Engine.Widgets;

/// <summary>
/// A pressable node. Clicks come from the pointer dispatcher, so a press that turns into a drag
/// of a scroll view around it never clicks. While pressed the target graphic (or the button
/// itself) shrinks a little; while not interactable the target graphic is dimmed. Open for game
/// buttons that carry more than a click.
/// </summary>
public class Button : Node, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler,
    IPointerEnterHandler, IPointerExitHandler
{
    private bool _held;
    private bool _hovered;
    private Node? _shrunk;
    private Vector2 _restScale;
    private Node? _dimmed;
    private float _restAlpha;

    public Button(string name = "") : base(name)
    {
        RaycastTarget = true;
    }

    public WidgetEvent OnClick { get; } = new();

    /// <summary>
    /// Every pointer click on the button, interactable or not, before <see cref="OnClick"/>. Views rewire
    /// <see cref="OnClick"/> by clearing it, so what must hear every tap (a click sound) listens here.
    /// </summary>
    public WidgetEvent OnTapped { get; } = new();

    /// <summary>Raised when <see cref="State"/> changes; the hook for tinting an image.</summary>
    public WidgetEvent<ButtonState> OnStateChanged { get; } = new();

    public ButtonState State { get; private set; } = ButtonState.Normal;

    /// <summary>The node that shows the press and the disabled look; the button itself when null (for the press only).</summary>
    public Node? TargetGraphic { get; set; }

    /// <summary>Scale factor while pressed; 1 turns the feedback off.</summary>
    public float PressedScale { get; set; } = 0.95f;

    /// <summary>Alpha of the target graphic while not interactable; 1 turns the dimming off.</summary>
    public float DisabledAlpha { get; set; } = 0.5f;

    public bool IsInteractable => ActiveInHierarchy && InteractableInHierarchy;

    /// <summary>Clicks from code, as a tap would; false when the button would not have taken the tap.</summary>
    public bool Click()
    {
        if (!IsInteractable) return false;
        OnClick.Invoke();
        return true;
    }

    public void OnPointerDown(PointerEvent e)
    {
        if (!IsInteractable) return;
        _held = true;
        Refresh();
    }

    public void OnPointerUp(PointerEvent e)
    {
        _held = false;
        Refresh();
    }

    public void OnPointerEnter(PointerEvent e)
    {
        _hovered = true;
        Refresh();
    }

    public void OnPointerExit(PointerEvent e)
    {
        _hovered = false;
        Refresh();
    }

    public void OnPointerClick(PointerEvent e)
    {
        OnTapped.Invoke();
        Click();
    }

    protected override void OnEnable() => Refresh();

    // Interactable can be switched on any ancestor without telling the button; this picks it up before drawing.
    protected override void OnUpdate(float deltaTime) => Refresh();

    protected override void OnDisable()
    {
        _held = false;
        _hovered = false;
        RestoreScale();
    }

    private void Refresh()
    {
        var state = !InteractableInHierarchy ? ButtonState.Disabled
            : _held && _hovered ? ButtonState.Pressed
            : _hovered ? ButtonState.Highlighted
            : ButtonState.Normal;

        if (state == ButtonState.Pressed) Shrink();
        else RestoreScale();
        if (state == ButtonState.Disabled) Dim();
        else RestoreAlpha();

        if (state == State) return;
        State = state;
        OnStateChanged.Invoke(state);
    }

    private void Shrink()
    {
        if (_shrunk != null) return;
        _shrunk = TargetGraphic ?? this;
        _restScale = _shrunk.Scale;
        _shrunk.Scale = _restScale * PressedScale;
    }

    private void RestoreScale()
    {
        if (_shrunk == null) return;
        _shrunk.Scale = _restScale;
        _shrunk = null;
    }

    private void Dim()
    {
        if (_dimmed != null || TargetGraphic == null) return;
        _dimmed = TargetGraphic;
        _restAlpha = _dimmed.Alpha;
        _dimmed.Alpha = DisabledAlpha;
    }

    private void RestoreAlpha()
    {
        if (_dimmed == null) return;
        _dimmed.Alpha = _restAlpha;
        _dimmed = null;
    }
}
