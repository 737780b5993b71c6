using System.Collections;
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Board.Bubbles;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scheduling;

namespace Hearthmerge.Game.Tutorial;

/// <summary>
/// The first bubble's lesson: a dimmed screen open round the bubble, then round the panel's button, with the hand on
/// it. The bubble controller places it and ends it. It dims but never takes a touch, so whatever the player taps
/// still works, and it holds the popup queue only while it is on screen.
/// </summary>
public sealed class BubbleTutorialOverlay : TutorialOverlay, IBubbleTutorialOverlay
{
    private bool _revealed;
    private RectF? _mask;
    private Vector2? _hand;

    public BubbleTutorialOverlay(AsyncProcessor queue, Sprite? hand) : base(nameof(BubbleTutorialOverlay), queue, hand)
    {
    }

    /// <summary>On screen and visible.</summary>
    public bool IsShown => IsOnTurn && ActiveSelf && Alpha > 0f;

    public RectF? Mask => _mask;

    public void ShowBlock()
    {
        _revealed = false;
        Queue();
    }

    public void Reveal() => _revealed = true;

    public void Point(RectF mask, Vector2 hand)
    {
        _mask = mask;
        _hand = hand;
    }

    public override void Hide()
    {
        _revealed = false;
        _mask = null;
        _hand = null;
        base.Hide();
    }

    protected override IEnumerator RunTurn()
    {
        // The lesson's touches go to the bubble and its panel under the opening, and to everything else as well.
        BlocksRaycasts = false;
        while (IsOnTurn && !IsDestroyed)
        {
            // The bubbles float over the village: on the board there is nothing of the lesson to see.
            Alpha = _revealed && !GlobalProperties.IsOnGameBoard.Value ? 1f : 0f;
            Shade.Cover(_mask, blocks: false);
            Shade.Point(_mask != null ? _hand : null);
            yield return Wait.NextFrame;
        }
    }
}
