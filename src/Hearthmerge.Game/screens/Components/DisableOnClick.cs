using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;

namespace Hearthmerge.Game.Screens.Components;

/// <summary>
/// A tap-to-dismiss hint: the next press anywhere hides it, and it hides itself after a while in any case.
/// Times are real seconds, so a paused or slowed game still sees it go.
/// </summary>
public sealed class DisableOnClick : Node
{
    // Keeps the press that opened the hint from closing it.
    public const float ArmDelay = 0.05f;

    private Tween? _tween;
    private Tween? _arm;

    public DisableOnClick(float waitTime = 3f, string name = nameof(DisableOnClick)) : base(name)
    {
        WaitTime = waitTime;
    }

    public float WaitTime { get; set; }

    /// <summary>Taps are taken.</summary>
    public bool IsEnabled { get; private set; }

    protected override void OnEnable()
    {
        KillPending();
        if (Tree == null) return;
        var tweens = Tree.Host.Tweens;
        _arm = tweens.DelayedCall(ArmDelay, () => IsEnabled = true, realTime: true).SetTarget(this).BindTo(Lifetime);
        _tween = tweens.DelayedCall(WaitTime, () => SetActive(false), realTime: true).SetTarget(this).BindTo(Lifetime);
    }

    protected override void OnUpdate(float deltaTime)
    {
        if (!IsEnabled || Tree?.Host.Pointer.PrimaryPressedThisFrame != true) return;
        KillPending();
        SetActive(false);
    }

    protected override void OnDisable()
    {
        IsEnabled = false;
        KillPending();
    }

    private void KillPending()
    {
        _tween?.Kill();
        _tween = null;
        _arm?.Kill();
        _arm = null;
    }
}
