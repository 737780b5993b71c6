using System.Collections;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Tutorial;

/// <summary>
/// A one-time lesson shown through the popup queue after every popup queued before it, holding the queue while it
/// is on screen. Hidden before its turn, it gives its turn up: it never shows late as an empty blocker.
/// </summary>
public abstract class TutorialOverlay : PopupViewBase
{
    public const int QueueOrder = 9999999;

    private readonly AsyncProcessor _queue;
    private bool _queued;
    private bool _cancelled;

    protected TutorialOverlay(string name, AsyncProcessor queue, Sprite? hand) : base(name)
    {
        _queue = queue ?? throw new ArgumentNullException(nameof(queue));
        Stretch();
        RaycastTarget = false;
        Shade = Add(new TutorialShade(hand));
        Shade.Point(null);
        SetActive(false);
    }

    protected TutorialShade Shade { get; }

    /// <summary>Waiting in the popup queue for its turn.</summary>
    public bool IsQueued => _queued && !_cancelled;

    /// <summary>Its turn came and it has not been hidden since.</summary>
    public bool IsOnTurn { get; private set; }

    public override bool ClosesOnBack => false;

    public override bool PlaySound => false;

    public override void Initialize() => PopupViewModel.Register(this);

    public override void CloseOnBack()
    {
    }

    /// <summary>Joins the popup queue; a second call while queued or shown does nothing.</summary>
    protected void Queue()
    {
        if (IsOnTurn || IsQueued) return;
        _cancelled = false;
        if (_queued) return;
        _queued = true;
        _queue.AddPopUpToQueue(QueueOrder, Turn());
    }

    /// <summary>Ends the lesson, or gives up its turn when it has not come yet.</summary>
    public override void Hide()
    {
        if (_queued) _cancelled = true;
        IsOnTurn = false;
        Alpha = 0f;
        Interactable = false;
        BlocksRaycasts = false;
        SetActive(false);
    }

    /// <summary>The lesson itself, run on its turn; the overlay hides when it ends.</summary>
    protected abstract IEnumerator RunTurn();

    private IEnumerator Turn()
    {
        _queued = false;
        if (_cancelled || IsDestroyed)
        {
            _cancelled = false;
            yield break;
        }
        IsOnTurn = true;
        SetActive(true);
        SetAsLastSibling();
        Interactable = true;
        BlocksRaycasts = true;
        yield return RunTurn();
        if (IsOnTurn && !IsDestroyed) Hide();
    }
}
