using System.Numerics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Input;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Game.Screens.Menu;

/// <summary>
/// A tap detector: its action runs for a press and release that stay within a small part of the screen's
/// width, so a drag across the node is not taken for a tap.
/// </summary>
public sealed class ClickListener : Node, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler
{
    /// <summary>The share of the screen's width a tap may move.</summary>
    public const float MaxMove = 0.009f;

    private Vector2 _downPosition;
    private Vector2 _upPosition;

    public ClickListener(string name = nameof(ClickListener)) : base(name)
    {
        RaycastTarget = true;
    }

    /// <summary>Off: nothing is recorded and nothing is called.</summary>
    public bool IsInteractable { get; set; } = true;

    public Action? Action { get; set; }

    public void OnPointerDown(PointerEvent e)
    {
        if (IsInteractable) _downPosition = e.Position;
    }

    public void OnPointerUp(PointerEvent e)
    {
        if (IsInteractable) _upPosition = e.Position;
    }

    public void OnPointerClick(PointerEvent e)
    {
        if (!IsInteractable || Action == null) return;
        if (Vector2.Distance(_downPosition, _upPosition) / EngineHost.ReferenceCanvas.X < MaxMove) Action();
    }
}
