using System.Collections;
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Core.Global;

namespace Hearthmerge.Game.Board.Bubbles;

public sealed partial class FloatingBubbleController
{
    public const float TutorialRevealDelay = 1f;
    public static readonly Vector2 BubbleMaskSize = new(210, 210);
    public static readonly Vector2 ButtonMaskSize = new(150, 80);
    public const float HandAboveButton = 50f;

    private bool _isSelectedBubble;
    private bool _isShowedTutorial;
    private RoutineHandle? _tutorialUpdate;

    /// <summary>The lesson's frame and hand; without one the lesson still runs its steps, showing nothing.</summary>
    public IBubbleTutorialOverlay? Tutorial { get; set; }

    public bool IsShowingTutorial => _isShowedTutorial;

    private bool TutorialCompleted
    {
        get => _playerData.PlayerInfo.IsBubbleTutorialCompleted.Value;
        set => _playerData.PlayerInfo.IsBubbleTutorialCompleted.Value = value;
    }

    /// <summary>The first bubble of the first village starts the lesson; in any later village it counts as learnt.</summary>
    public void ShowTutorial()
    {
        if (!_running || TutorialCompleted) return;
        if (CurrentVillageId > 1)
        {
            TutorialCompleted = true;
            return;
        }
        if (_isShowedTutorial) return;
        if (_floatingBubbles.Count > 0)
        {
            Tutorial?.ShowBlock();
            GlobalProperties.RaiseBubbleTutorialStarted();
            _isShowedTutorial = true;
        }
        Later(TutorialRevealDelay, ShowOrHideTutorial, realTime: false);
    }

    /// <summary>One frame of the lesson: the hand follows the first bubble, then the panel's button once one is selected.</summary>
    public void Tick()
    {
        if (TutorialCompleted) return;
        if (_selectedBubble == null && _isSelectedBubble)
        {
            // The selected bubble was broken or let go: the lesson is over, and bubbles may run out again.
            _host.Routines.Stop(_tutorialUpdate);
            _tutorialUpdate = null;
            TutorialCompleted = true;
            Tutorial?.Hide();
            _isSelectedBubble = false;
            _isShowedTutorial = false;
            return;
        }
        if (_selectedBubble == null)
        {
            if (_floatingBubbles.Count == 0)
            {
                // Its bubbles went with a village change: nothing is left to point at, and the next bubble starts it again.
                if (_isShowedTutorial) Tutorial?.Hide();
                _isShowedTutorial = false;
                return;
            }
            var first = _floatingBubbles[0].CanvasCenter;
            // Our bubbles are placed by their centre, so the frame is centred on the bubble itself.
            Tutorial?.Point(Centred(first, BubbleMaskSize), first);
            return;
        }
        // The lesson points at a way this bubble really offers, the cheapest first, whichever bubble was picked.
        if (LessonButton() is { } button)
        {
            var at = button.CanvasCenter;
            Tutorial?.Point(Centred(at, ButtonMaskSize), at - new Vector2(0, HandAboveButton));
        }
        _isSelectedBubble = true;
    }

    private InfoPanelButton? LessonButton()
    {
        var panel = _floatingBubbleInfoPanelView;
        if (panel == null) return null;
        foreach (var kind in LessonOrder)
            if (panel[kind].ActiveSelf) return panel[kind];
        return null;
    }

    private static readonly InfoPanelButtonKind[] LessonOrder =
        [InfoPanelButtonKind.Free, InfoPanelButtonKind.AddTitle, InfoPanelButtonKind.Add, InfoPanelButtonKind.Gem];

    private void StartTutorialTick()
    {
        if (TutorialCompleted) return;
        _tutorialUpdate = _host.Routines.Start(EveryFrame(), _lifetime);
    }

    private IEnumerator EveryFrame()
    {
        while (true)
        {
            Tick();
            yield return Wait.NextFrame;
        }
    }

    private void ShowOrHideTutorial()
    {
        if (_floatingBubbles.Count > 0) Tutorial?.Reveal();
        else Tutorial?.Hide();
    }

    private static RectF Centred(Vector2 centre, Vector2 size) => new(centre.X - size.X / 2, centre.Y - size.Y / 2, size.X, size.Y);
}
