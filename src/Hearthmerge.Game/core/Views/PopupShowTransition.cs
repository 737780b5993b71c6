using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Game.Core.Views;

/// <summary>
/// A popup's entrance: the canvas group fades in, and with a curve its child also grows from a tenth of its
/// size. The end is reported when the growth ends, or with no curve when the fade ends.
/// </summary>
public sealed class PopupShowTransition : IScreenTransitionAnimation
{
    public const float FadeDuration = 0.2f;
    public const float StartScale = 0.1f;

    private readonly Node _canvasGroup;
    private readonly AnimationCurve? _ease;
    private Tween? _ending;

    public PopupShowTransition(Node canvasGroup, AnimationCurve? ease, Node childToScale)
    {
        _canvasGroup = canvasGroup ?? throw new ArgumentNullException(nameof(canvasGroup));
        _ease = ease;
        ChildToScale = childToScale ?? throw new ArgumentNullException(nameof(childToScale));
    }

    public Node ChildToScale { get; }
    public float Duration { get; set; } = 0.3f;

    public void PerformAnimation(Action? onEnd)
    {
        _canvasGroup.Alpha = 0f;
        var fade = _canvasGroup.FadeTo(1f, FadeDuration);
        if (_ease != null)
        {
            ChildToScale.Scale = new System.Numerics.Vector2(StartScale);
            _ending = ChildToScale.ScaleTo(1f, Duration).SetEase(_ease);
        }
        else
        {
            _ending = fade;
        }
        var ending = _ending;
        ending.OnComplete(() =>
        {
            if (ReferenceEquals(_ending, ending)) _ending = null;
            onEnd?.Invoke();
        });
    }

    /// <summary>A tween cut off (a hide took over, the scene went) no longer counts as playing.</summary>
    public bool IsPlaying() => _ending is { IsActive: true };
}
