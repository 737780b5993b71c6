/*
 * Shows a fixed message that switches itself off, driven only by the node's active state. Enabling
 * it sets the text and a full countdown, and updates run that down until the node deactivates
 * itself.
 */
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Screens.Menu;

/// <summary>The loading screen's toast: each time it is switched on it says the id was copied and goes 1.5 s later.</summary>
public sealed class SimpleMessagePopupLoadingScript : Node
{
    public const string Message = "Player ID copied to clipboard";
    public const float Seconds = 1.5f;

    private readonly TextLabel _messageUI;
    /// <summary>
    /// Seconds left; below zero means no countdown is running.
    /// </summary>
    private float _timeToShow = -1f;

    public SimpleMessagePopupLoadingScript() : base(nameof(SimpleMessagePopupLoadingScript))
    {
        Size = new Vector2(900, 160);
        var box = Add(ScreensLook.Box("Box", new Engine.Core.Color(40, 32, 48, 230), Vector2.Zero));
        box.Stretch();
        _messageUI = box.Add(ScreensLook.Label("Message", "", 42, ScreensLook.Counter, new Vector2(860, 140)));
        SetActive(false);
    }

    public string Text => _messageUI.Text;

    protected override void OnEnable()
    {
        _messageUI.Text = Message;
        _timeToShow = Seconds;
    }

    /// <summary>
    /// With updates of 0.5 s the time goes 1.5, 1.0, 0.5, 0, and the third update hides the toast.
    /// The timer returns to -1 before deactivation, so it rests idle until OnEnable refills it.
    /// </summary>
    protected override void OnUpdate(float deltaTime)
    {
        if (_timeToShow < 0f) return;
        _timeToShow -= deltaTime;
        if (_timeToShow > 0f) return;
        _timeToShow = -1f;
        SetActive(false);
    }
}
