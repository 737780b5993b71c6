using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Game.Core.Views;

/// <summary>
/// A popup's exit: the canvas group fades out in 0.15 s and the end is reported then, so the popup stops
/// taking the pointer while, with a curve, its child may still be shrinking.
/// </summary>
public sealed class PopupHideTransition : IScreenTransitionAnimation
{
    public const float FadeDuration = 0.15f;
    public const float EndScale = 0.1f;

    private readonly Node _canvasGroup;
    private readonly AnimationCurve? _ease;
    private Tween? _fade;

    public PopupHideTransition(Node canvasGroup, AnimationCurve? ease, Node childToScale)
    {
        _canvasGroup = canvasGroup ?? throw new ArgumentNullException(nameof(canvasGroup));
        _ease = ease;
        ChildToScale = childToScale ?? throw new ArgumentNullException(nameof(childToScale));
    }

    public Node ChildToScale { get; }
    public float Duration { get; set; } = 0.25f;

    /// <summary>
    /// A show started before the fade ends replaces the fade, and <paramref name="onEnd"/> then never runs,
    /// so a late hide cannot switch off a popup that was opened again.
    /// </summary>
    public void PerformAnimation(Action? onEnd)
    {
        var fade = _fade = _canvasGroup.FadeTo(0f, FadeDuration);
        fade.OnComplete(() =>
        {
            onEnd?.Invoke();
            if (ReferenceEquals(_fade, fade)) _fade = null;
        });
        if (_ease == null) return;
        ChildToScale.Scale = System.Numerics.Vector2.One;
        ChildToScale.ScaleTo(EndScale, Duration).SetEase(_ease);
    }

    public bool IsPlaying() => _fade is { IsActive: true };
}
