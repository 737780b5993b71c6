/*
 * Draws the guiding hand from two sources: a delegate telling whether the base tutorial runs, and
 * a flow that decides the current hint. While the base tutorial runs, the aim is cleared and the
 * flow gets no tick from here. Otherwise each update ticks the flow, turns its hint into an aim
 * through the targets, and passes the aim's hand position to the shade.
 */
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Game.Tutorial;

/// <summary>The first village's hand: it only points, never shades or takes a touch, and follows its target every frame.</summary>
public sealed class ExtraTutorialView : Node
{
    private readonly ExtraTutorialFlow _flow;
    private readonly TutorialTargets _targets;
    private readonly Func<bool> _baseRunning;
    private readonly TutorialShade _hand;

    public ExtraTutorialView(ExtraTutorialFlow flow, TutorialTargets targets, Func<bool> baseRunning, Sprite? hand)
        : base(nameof(ExtraTutorialView))
    {
        _flow = flow ?? throw new ArgumentNullException(nameof(flow));
        _targets = targets ?? throw new ArgumentNullException(nameof(targets));
        _baseRunning = baseRunning ?? throw new ArgumentNullException(nameof(baseRunning));
        Stretch();
        RaycastTarget = false;
        BlocksRaycasts = false;
        _hand = Add(new TutorialShade(hand));
        _hand.Uncover();
        _hand.Point(null);
    }

    public ExtraTutorialFlow Flow => _flow;

    /// <summary>What the hand points at this frame, or null.</summary>
    public TutorialAim? CurrentAim { get; private set; }

    protected override void OnUpdate(float deltaTime)
    {
        if (_baseRunning())
        {
            CurrentAim = null;
            _hand.Point(null);
            return;
        }
        _flow.Tick(deltaTime);
        // Moves only when another sibling has come after it, so the order is not rewritten each
        // frame.
        if (Parent != null && Parent.Children[^1] != this) SetAsLastSibling();
        CurrentAim = _flow.Hint == ExtraHint.None ? null : _targets.Aim(_flow.Hint);
        // The hand still gets its target in this case, only without the animation.
        bool still = _flow.Hint == ExtraHint.ToBoard && _flow.DontShowHandToBoard;
        _hand.Point(CurrentAim?.Hand, animate: !still);
    }
}
