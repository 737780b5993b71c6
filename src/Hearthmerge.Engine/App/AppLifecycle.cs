using Hearthmerge.Engine.Backends;

namespace Hearthmerge.Engine.App;

/// <summary>
/// Turns the window's state into the app events the game listens to. <see cref="Tick"/> runs once a
/// frame. On the desktop a window beside another is still in view, so giving the keyboard to another window
/// raises nothing: the app leaves when its window is minimised, which raises focus-lost before paused, and
/// comes back when it is restored, unpaused before focus-gained.
/// </summary>
public sealed class AppLifecycle
{
    private readonly IWindow _window;

    public AppLifecycle(IWindow window)
    {
        _window = window;
        IsPaused = window.Minimized;
        HasFocus = !IsPaused;
    }

    /// <summary>True when the app goes to the background (minimised), false when it comes back.</summary>
    public event Action<bool>? Paused;

    /// <summary>False when the window is minimised, true when it is restored; never for the keyboard focus alone.</summary>
    public event Action<bool>? FocusChanged;

    /// <summary>Raised once, on a close request or <see cref="Quit"/>, while the game can still save.</summary>
    public event Action? Quitting;

    public bool IsPaused { get; private set; }
    public bool HasFocus { get; private set; }
    public bool IsQuitting { get; private set; }

    public void Tick()
    {
        if (IsQuitting) return;

        bool paused = _window.Minimized;
        bool focused = !paused;
        if (!focused && HasFocus) SetFocus(false);
        if (paused != IsPaused)
        {
            IsPaused = paused;
            Paused?.Invoke(paused);
        }
        if (focused && !HasFocus) SetFocus(true);

        if (_window.CloseRequested) RaiseQuitting();
    }

    /// <summary>
    /// Raises <see cref="Quitting"/> unless it was raised already, then closes the window. Also
    /// right after the frame loop ends, so a close the loop saw first still gets its quit save.
    /// </summary>
    public void Quit()
    {
        RaiseQuitting();
        _window.Close();
    }

    private void SetFocus(bool focused)
    {
        HasFocus = focused;
        FocusChanged?.Invoke(focused);
    }

    private void RaiseQuitting()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        Quitting?.Invoke();
    }
}
