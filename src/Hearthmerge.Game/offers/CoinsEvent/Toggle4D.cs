/*
 * Stacks four stretched pictures, one per milestone status, and keeps only the current one active,
 * with a points label added after them. Locked, Unlocked, Completed and Failed all go through
 * Change, which records an owed animation, swaps the picture and then tries to play.
 * PlayOwedAnimation runs again from OnEnable, which is how a change made while hidden gets its pop
 * later. SetStatus takes the other path: it swaps the picture and neither owes nor plays anything.
 */
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>
/// One milestone marker with a picture per state. A change made while the marker is hidden keeps its pop
/// for the moment the marker shows, so the player sees each milestone complete once.
/// </summary>
public sealed class Toggle4D : Node
{
    public const float PopDelay = 0.5f;
    public const float PopUpSeconds = 0.3f;
    public const float PopDownSeconds = 0.15f;
    public const float PopScale = 1.5f;
    private static readonly Color LockedColor = new(170, 160, 150);
    private static readonly Color UnlockedColor = new(90, 170, 240);
    private static readonly Color CompletedColor = new(92, 184, 72);
    private static readonly Color FailedColor = new(160, 80, 60);

    private readonly Image _locked;
    private readonly Image _unlocked;
    private readonly Image _completed;
    private readonly Image _failed;
    private readonly TextLabel _label;
    private MilestoneStatus _status = MilestoneStatus.Locked;
    /// <summary>
    /// An animation has been asked for and not yet played. It is raised in Change and cleared only
    /// once the marker is visible inside a tree.
    /// </summary>
    private bool _playAnimationOnEnable;

    public Toggle4D(string name, Vector2 size) : base(name)
    {
        Size = size;
        _locked = State("Locked", LockedColor);
        _unlocked = State("Unlocked", UnlockedColor);
        _completed = State("Completed", CompletedColor);
        _failed = State("Failed", FailedColor);
        _label = Add(OffersLook.Label("Points", "", 26, Color.White, size));
        _label.Stretch();
        // Brings the pictures in line with the starting status, so a new marker shows Locked
        // alone.
        Apply();
    }

    public MilestoneStatus Status => _status;
    public Image CompletedImage => _completed;
    public bool AnimationOwed => _playAnimationOnEnable;

    public string Text
    {
        get => _label.Text;
        set => _label.Text = value;
    }

    public void Locked(bool playAnimation) => Change(MilestoneStatus.Locked, playAnimation);
    public void Unlocked(bool playAnimation) => Change(MilestoneStatus.Unlocked, playAnimation);
    public void Completed(bool playAnimation) => Change(MilestoneStatus.Completed, playAnimation);
    public void Failed(bool playAnimation) => Change(MilestoneStatus.Failed, playAnimation);

    /// <summary>
    /// Sets the state without animation. A number outside the enum, such as 7, falls back to
    /// Locked, since otherwise no picture would be active. A pop already owed stays owed.
    /// </summary>
    public void SetStatus(MilestoneStatus status)
    {
        _status = Enum.IsDefined(status) ? status : MilestoneStatus.Locked;
        Apply();
    }

    protected override void OnEnable() => PlayOwedAnimation();

    private void Change(MilestoneStatus status, bool playAnimation)
    {
        // Compared before _status is overwritten, so repeating the current status owes nothing.
        // The flag is only raised here: a later call with playAnimation false does not cancel a
        // pop still waiting.
        if (playAnimation && status != _status) _playAnimationOnEnable = true;
        _status = status;
        // The picture is switched on before the animation is tried, so the pop runs on an active
        // image.
        Apply();
        PlayOwedAnimation();
    }

    private void Apply()
    {
        _locked.SetActive(_status == MilestoneStatus.Locked);
        _unlocked.SetActive(_status == MilestoneStatus.Unlocked);
        _completed.SetActive(_status == MilestoneStatus.Completed);
        _failed.SetActive(_status == MilestoneStatus.Failed);
    }

    private void PlayOwedAnimation()
    {
        // While the marker is hidden or outside a tree the debt is left standing for the next
        // OnEnable.
        if (!ActiveInHierarchy || Tree == null || !_playAnimationOnEnable) return;
        // Cleared before the status check, so a change to any other state uses up its debt without
        // a pop. Unlocked and then Completed while hidden gives a single pop, for the final state.
        _playAnimationOnEnable = false;
        if (_status != MilestoneStatus.Completed) return;
        _completed.KillTweens();
        // Scale zero keeps the completed picture out of sight through the 0.5 second delay; it
        // then grows to 1.5 in 0.3 seconds and settles at 1 in 0.15.
        _completed.Scale = Vector2.Zero;
        var tweens = Tree.Host.Tweens;
        tweens.Sequence()
            .AppendInterval(PopDelay)
            .Append(tweens.To(() => _completed.Scale.X, v => _completed.Scale = new Vector2(v), PopScale, PopUpSeconds).SetEase(Ease.OutSine))
            .Append(tweens.To(() => _completed.Scale.X, v => _completed.Scale = new Vector2(v), 1f, PopDownSeconds).SetEase(Ease.InSine))
            .SetRealTime()
            .SetTarget(_completed)
            .BindTo(_completed.Lifetime);
    }

    /// <summary>
    /// Created with zero size because Stretch fits it to the marker, and without raycasts so the
    /// pictures take no presses.
    /// </summary>
    private Image State(string name, Color color)
    {
        var image = Add(OffersLook.Box(name, color, Vector2.Zero));
        image.Stretch();
        image.RaycastTarget = false;
        return image;
    }
}
