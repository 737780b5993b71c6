/*
 * Builds a board cell's own layers over those of ItemStateView and drives its selection, merge
 * effects, speech cloud, movement and emptying. The view sits under a DragHandler, and it is that
 * handler, not the view, that moves between places. Selection is shared through
 * GlobalProperties.SelectedItemView, so selecting one view takes the frame off another. Animated
 * methods need a Tree; without one they go straight to the end state or skip the animation.
 * SetContext must come before Context is read, and Item must hold the entry before Show draws it.
 */
using System.Collections;
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Board.Building;
using Hearthmerge.Game.Board.Items;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Views;

/// <summary>
/// One board cell: shows its entry, the selection, merge effects and the speech cloud, and runs the cell's
/// countdown and bubble life. Each view runs at most one countdown and one bubble routine, and a routine acts
/// only for the entry it was started for: a replaced entry must never finish the old one's timer.
/// </summary>
public sealed partial class ItemView : ItemStateView, IBuildCell
{
    public const float ItemMoveSpeed = 3000f;
    public const float MinMoveDuration = 0.2f;
    public const float CloudSeconds = 2f;

    private const float SelectionThickness = 9f;
    private static readonly Color SelectionFill = new(255, 250, 225, 60);
    private static readonly Color SelectionEdge = new(255, 160, 20);
    private static readonly Color LockedAreaTint = new(92, 60, 38, 175);

    /// <summary>
    /// Starts as an empty slot and the setter refuses null, so code here can read Item without a
    /// null check.
    /// </summary>
    private CellBehaviour _item = new EmptySlot();
    private ItemContext? _context;
    private RoutineHandle? _countdown;
    private RoutineHandle? _bubbleRoutine;
    private Tween? _selectionAnimation;
    /// <summary>
    /// Drives the selection frame, while _selectionAnimation drives the icon; they are killed
    /// separately.
    /// </summary>
    private Tween? _selectionPop;
    private Tween? _tipsAnimation;
    private Tween? _disableCanMergeVFXAnimation;
    private Tween? _cloudClose;
    private bool _isCloudOpen;
    /// <summary>
    /// The pointer's state in the previous update, from which OnUpdate tells a new press from one
    /// still held.
    /// </summary>
    private bool _pointerWasDown;

    public ItemView(string name = "ItemView") : base(name)
    {
        Stretch();
        Bg = CellNodes.Fill(this, "Bg", Color.Transparent);
        // The base constructor has already added the icon, lock and ring, so the background is
        // moved to the bottom; left where it was appended, it would cover them.
        Bg.SiblingIndex = 0;
        // Right over the cell's own picture, under everything the cell may show.
        LockedArea = CellNodes.Fill(this, "LockedArea", LockedAreaTint, active: false);
        LockedArea.SiblingIndex = 1;
        HidenIcon = CellNodes.Fill(this, "BoxCover", new Color(176, 124, 74), inset: 12f, active: false);
        CellNodes.Label(HidenIcon, "BoxMark", 48f, new Color(255, 236, 200)).Text = "?";
        DisableIcon = CellNodes.Fill(this, "Locked", new Color(20, 20, 30, 120), inset: 6f, active: false);
        BubbleImage = CellNodes.Fill(this, "Bubble", new Color(170, 220, 255, 90), inset: 4f, active: false);
        SelectionIcon = CellNodes.Frame(this, "Selection", SelectionFill, SelectionEdge, SelectionThickness);
        // Scale zero is how the frame is hidden. SetActiveSelectionUI switches between zero and
        // one, and PopSelectionFrame takes zero to mean not selected.
        SelectionIcon.Scale = Vector2.Zero;
        CanMergeVfx = CellNodes.Fill(this, "CanMerge", new Color(120, 255, 140, 90), active: false);
        MergeVfx = CellNodes.Fill(this, "MergeBurst", new Color(255, 255, 200, 140), active: false);
        Cloud = CellNodes.Badge(this, "Cloud", new Color(255, 255, 255, 235), new Vector2(0.5f, -0.3f), 0f);
        Cloud.Size = new Vector2(320f, 90f);
        CloudText = CellNodes.Label(Cloud, "CloudText", 26f, new Color(40, 40, 50));
    }

    public int Id { get; set; }

    public override CellBehaviour Item
    {
        get => _item;
        // Swaps the entry without redrawing. Routines still running for the old entry notice the
        // change by comparing references.
        set => _item = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>
    /// Null when the parent is not a drag handler: the move methods then throw, while ResetNow
    /// skips its drag steps.
    /// </summary>
    public DragHandler? DragHandler => Parent as DragHandler;

    /// <summary>The grid cell the view stands in: its home slot's place, also while the cell is lifted for a drag.</summary>
    public int SlotIndex => (DragHandler?.HomeSlot ?? Parent?.Parent)?.SiblingIndex ?? 0;

    public bool IsOnDrag => DragHandler?.IsOnDrag ?? false;

    public ItemContext Context => _context ?? throw new InvalidOperationException($"{Name} has no item context; the board grid gives it one.");

    public Image Bg { get; }
    public Image HidenIcon { get; }
    public Image DisableIcon { get; }
    public Image BubbleImage { get; }

    /// <summary>Darkens a cell of a board area that is still closed, so it never reads as free room.</summary>
    public Image LockedArea { get; }
    public Image SelectionIcon { get; }
    public Image CanMergeVfx { get; }
    public Image MergeVfx { get; }
    public Image Cloud { get; }
    public TextLabel CloudText { get; }

    public bool IsCountdownRunning => _countdown is { IsRunning: true };
    public bool IsCloudOpen => _isCloudOpen;

    public void SetContext(ItemContext context) => _context = context ?? throw new ArgumentNullException(nameof(context));

    public void Show(CellLook look)
    {
        Bg.Color = Color.Transparent;
        // A missing sprite is drawn from Item's category and id, so a stale Item would give the
        // wrong tile.
        SetIconSprite(look.SpriteName, look.IconKind);
        Icon.SetActive(look.IconVisible);
        HidenIcon.SetActive(look.BoxCover);
        DisableIcon.SetActive(look.Lock);
        BubbleImage.SetActive(look.Bubble);
        // Taken from the entry's class, not from the look.
        LockedArea.SetActive(Item.IsClassName(nameof(Placeholder)));
    }

    // ---- selection ----

    /// <summary>Acts on the global selection, whichever view it is called on.</summary>
    public void Deselect()
    {
        if (GlobalProperties.SelectedItemView.Value is ItemView selected) selected.SetActiveSelectionUI(false);
        GlobalProperties.SelectedItemView.Value = null;
    }

    public void Select()
    {
        // Read before Deselect, which clears the shared value. Selecting the same cell again
        // therefore shows the frame but does not replay the animation.
        bool wasSelected = ReferenceEquals(GlobalProperties.SelectedItemView.Value, this);
        Deselect();
        GlobalProperties.SelectedItemView.Value = this;
        // Must precede the animation, since PopSelectionFrame does nothing while the frame's scale
        // is zero.
        SetActiveSelectionUI(true);
        if (!wasSelected) PlaySelectionAnimation();
    }

    public void SetActiveSelectionUI(bool active)
    {
        if (IsDestroyed) return;
        // A pop still running would write its own scale over the one set below, and could bring
        // back a frame just hidden.
        _selectionPop?.Kill();
        _selectionPop = null;
        SelectionIcon.Scale = active ? Vector2.One : Vector2.Zero;
    }

    public void StopAllAnimationsOfIcon()
    {
        if (IsDestroyed) return;
        _selectionAnimation?.Kill();
        _tipsAnimation?.Kill();
        _selectionAnimation = _tipsAnimation = null;
        // A killed pulse leaves the icon at whatever size it had reached.
        Icon.Scale = Vector2.One;
    }

    public void PlaySelectionAnimation()
    {
        StopAllAnimationsOfIcon();
        // Three dips, each shallower and slower than the last (0.9, 0.92, 0.94), with a return to
        // full size after each; 1.24 s in all.
        _selectionAnimation = IconPulse(Ease.InSine, (0.9f, 0.14f), (1f, 0.16f), (0.92f, 0.18f), (1f, 0.21f), (0.94f, 0.25f), (1f, 0.3f));
        PopSelectionFrame();
    }

    public void PlayTipsAnimation()
    {
        if (IsDestroyed) return;
        StopAllAnimationsOfIcon();
        // The tip swells above full size where the selection dips below it, so the two can be told
        // apart; 1.23 s in all.
        _tipsAnimation = IconPulse(Ease.OutSine, (1.2f, 0.15f), (1f, 0.16f), (1.08f, 0.17f), (1f, 0.2f), (1.06f, 0.25f), (1f, 0.3f));
    }

    // ---- merge effects ----

    public void SetActiveMergeVFX(bool active)
    {
        if (active)
        {
            MergeVfx.SetActive(true);
            // The last hide shrank the burst to zero, so activating it alone would show nothing.
            MergeVfx.Scale = Vector2.One;
            return;
        }
        if (Tree == null)
        {
            MergeVfx.SetActive(false);
            return;
        }
        MergeVfx.ScaleTo(0f, 0.2f).OnComplete(() => MergeVfx.SetActive(false));
    }

    public void SetActiveCanMergeVFX(bool active, bool playAnimation)
    {
        // A hide still under way would switch the highlight off when it completes, even if it has
        // been shown again since.
        _disableCanMergeVFXAnimation?.Kill();
        _disableCanMergeVFXAnimation = null;
        if (active)
        {
            CanMergeVfx.SetActive(true);
            if (playAnimation && Tree != null)
            {
                CanMergeVfx.Scale = Vector2.Zero;
                CanMergeVfx.ScaleTo(1f, 0.2f).SetEase(Ease.InSine);
            }
            else
            {
                CanMergeVfx.Scale = Vector2.One;
            }
            return;
        }
        if (playAnimation && Tree != null)
        {
            CanMergeVfx.Scale = Vector2.One;
            _disableCanMergeVFXAnimation = CanMergeVfx.ScaleTo(0f, 0.2f).SetEase(Ease.OutSine).OnComplete(() => CanMergeVfx.SetActive(false));
            return;
        }
        CanMergeVfx.Scale = Vector2.Zero;
        CanMergeVfx.SetActive(false);
    }

    public void PlayMergeAnimation()
    {
        // The icon waits at zero size for 0.1 s, grows for 0.2 s, and the background returns at
        // 0.3 s. The burst starts to shrink at 0.2 s and is gone at about 0.4 s.
        Icon.Scale = Vector2.Zero;
        SetActiveCanMergeVFX(false, false);
        SetActiveMergeVFX(true);
        SetActiveBg(false);
        if (Tree == null)
        {
            Icon.Scale = Vector2.One;
            SetActiveBg(true);
            SetActiveMergeVFX(false);
            return;
        }
        var tweens = Tree.Host.Tweens;
        tweens.DelayedCall(0.1f, () =>
        {
            // The cell may have been destroyed during the delay.
            if (IsDestroyed) return;
            Icon.ScaleTo(1f, 0.2f).SetEase(Ease.OutSine).OnComplete(() => SetActiveBg(true));
        }, realTime: true).BindTo(Lifetime);
        tweens.DelayedCall(0.2f, () => SetActiveMergeVFX(false), realTime: true).BindTo(Lifetime);
    }

    // ---- box, lock, background, cloud ----

    /// <summary>The box cover goes and the lock shows, as the board model now has it.</summary>
    public void ShowUnboxed()
    {
        Icon.SetActive(true);
        // Cover and lock are read from the entry rather than forced, so the board model has to be
        // changed before this call.
        HidenIcon.SetActive(Item.IsBox);
        DisableIcon.SetActive(Item.IsDisabled);
    }

    public void ShowUnlocked() => DisableIcon.SetActive(Item.IsDisabled);

    public void SetActiveBg(bool active) => Bg.SetActive(active);

    public void SetBackgroundColor(Color color) => Bg.Color = color;

    /// <summary>The speech cloud; the press that opened it does not close it.</summary>
    public void ShowBubble(string text)
    {
        CloudText.Text = text ?? "";
        Cloud.Size = new Vector2(320f, 90f);
        Cloud.SetActive(true);
        // Drops the previous cloud's timer, so a new text gets its full CloudSeconds.
        _cloudClose?.Kill();
        if (Tree == null)
        {
            _isCloudOpen = true;
            return;
        }
        var tweens = Tree.Host.Tweens;
        // The flag is set by a zero-delay call, not here: OnUpdate closes the cloud on a new press
        // only when the flag is set, and the press that opened it must not count.
        tweens.DelayedCall(0f, () => _isCloudOpen = true, realTime: true).BindTo(Lifetime);
        _cloudClose = tweens.DelayedCall(CloudSeconds, CloseCloud, realTime: true).BindTo(Lifetime);
    }

    // ---- index and identity ----

    public void UpdateCellIndex() => Item.CellIndex = SlotIndex;

    public void SetId(int id) => Id = id;

    // ---- moving and emptying ----

    /// <summary>The animated return of a dropped cell, no faster than <see cref="MinMoveDuration"/>.</summary>
    public void MoveToLocal(Vector2 target, Action? onComplete)
    {
        var handler = DragHandler ?? throw new InvalidOperationException($"{Name} is not under a drag handler.");
        // The handler counts as dragged for the whole glide, and is released just before
        // onComplete runs.
        handler.SetIsOnDrag(true);
        float duration = MoveDuration(handler.Position, target);
        if (Tree == null)
        {
            handler.Position = target;
            handler.SetIsOnDrag(false);
            onComplete?.Invoke();
            return;
        }
        handler.MoveTo(target, duration).SetEase(Ease.InOutQuad).OnComplete(() =>
        {
            handler.SetIsOnDrag(false);
            onComplete?.Invoke();
        });
    }

    /// <summary>
    /// A distance of 1500 takes 1500 / 3000 = 0.5 s. A distance of 300 would take 0.1 s and is
    /// raised to 0.2 s; the floor applies to anything under 600.
    /// </summary>
    public static float MoveDuration(Vector2 from, Vector2 to) => MathF.Max(MinMoveDuration, Vector2.Distance(from, to) / ItemMoveSpeed);

    /// <summary>Puts a dropped cell back in its own slot and glides it home.</summary>
    public void ReturnToCell(Action? onComplete = null)
    {
        var handler = DragHandler ?? throw new InvalidOperationException($"{Name} is not under a drag handler.");
        // Comes first because the target, zero, is a position within the handler's parent: only
        // under its own slot does it mean home.
        handler.ResetParent();
        MoveToLocal(Vector2.Zero, onComplete);
    }

    /// <summary>Shows <paramref name="empty"/>, which the board model just put in this cell's place.</summary>
    public void ShowEmptied(EmptySlot empty, bool playAnimation)
    {
        // Set before ResetView, so that the reset initializes the new empty entry and not the one
        // it replaces.
        Item = empty ?? throw new ArgumentNullException(nameof(empty));
        ResetView(playAnimation, false);
    }

    public void ResetView(bool playAnimation, bool resetSprite)
    {
        // Deselect acts on the shared selection, so without this check emptying one cell would
        // deselect another.
        if (ReferenceEquals(GlobalProperties.SelectedItemView.Value, this)) Deselect();
        if (!playAnimation || Tree == null)
        {
            ResetNow(resetSprite);
            return;
        }
        // Held in a local so that the busy flag is cleared on the entry it was set on, even if
        // Item changes during the 0.2 s shrink. ResetNow works on whatever Item is by then.
        var item = Item;
        item.IsBusy = true;
        this.ScaleTo(0f, 0.2f).OnComplete(() =>
        {
            item.IsBusy = false;
            ResetNow(resetSprite);
        });
    }

    private void ResetNow(bool resetSprite)
    {
        UpdateViewState();
        // With resetSprite only the picture is cleared and the entry is kept; otherwise the entry
        // is initialized afresh under its own Id.
        if (resetSprite) SetIconSprite(null, CellIconKind.Empty);
        else Item.Initialize(Item.Id, this, null, null, false, false);
        // Undoes the shrink of ResetView, which leaves the whole view at zero scale.
        Scale = Vector2.One;
        Icon.Scale = Vector2.One;
        Bg.Color = Color.Transparent;
        if (DragHandler is { } handler)
        {
            // Back under its own slot before the position is zeroed, for the same reason as in
            // ReturnToCell.
            handler.ResetParent();
            handler.SetIsOnDrag(false);
            handler.Position = Vector2.Zero;
            handler.SetRaycastTarget(true);
        }
        SetActiveCanMergeVFX(false, false);
        ResetCooldown();
    }

    // ---- lifecycle ----

    protected override void OnAwake()
    {
        UpdateCellIndex();
        // Clears the shared selection whichever cell holds it, so a view that wakes during play
        // drops the player's current selection.
        Deselect();
    }

    protected override void OnUpdate(float deltaTime)
    {
        bool down = Tree?.Host.Pointer.PrimaryHeld ?? false;
        // True only in the update where the pointer goes down: for held states no, yes, yes it is
        // set on the second alone.
        bool pressedNow = down && !_pointerWasDown;
        _pointerWasDown = down;
        if (pressedNow && _isCloudOpen) CloseCloud();
    }

    protected override void OnDestroy() => StopAllAnimationsOfIcon();

    private void CloseCloud()
    {
        // Also reached by a press before the time is up; the pending timer is dropped so that it
        // cannot close a cloud opened later.
        _cloudClose?.Kill();
        _cloudClose = null;
        _isCloudOpen = false;
        if (!IsDestroyed) Cloud.SetActive(false);
    }

    /// <summary>The frame springs out past the cell and settles on it, so a new selection catches the eye.</summary>
    private void PopSelectionFrame()
    {
        if (Tree == null || SelectionIcon.Scale == Vector2.Zero) return;
        _selectionPop?.Kill();
        var tweens = Tree.Host.Tweens;
        // Jumps to 0.8, then goes to 1.12, 0.96 and 1 in 0.32 s, ending at the scale
        // SetActiveSelectionUI uses for a selected cell.
        SelectionIcon.Scale = new Vector2(0.8f);
        _selectionPop = tweens.Sequence()
            .Append(FrameScale(tweens, 1.12f, 0.12f).SetEase(Ease.OutSine))
            .Append(FrameScale(tweens, 0.96f, 0.1f).SetEase(Ease.InOutSine))
            .Append(FrameScale(tweens, 1f, 0.1f).SetEase(Ease.OutSine))
            .SetTarget(SelectionIcon)
            .BindTo(Lifetime);
    }

    private Tween FrameScale(TweenManager tweens, float scale, float duration) =>
        tweens.To(() => SelectionIcon.Scale.X, v => SelectionIcon.Scale = new Vector2(v), scale, duration);

    /// <summary>
    /// Plays the steps one after another with the same ease. The result is null without a tree,
    /// which the callers store as it is and later kill with a null check. Steps should end at scale
    /// 1, as nothing resets the icon when the sequence finishes.
    /// </summary>
    private Tween? IconPulse(Ease ease, params (float Scale, float Seconds)[] steps)
    {
        if (Tree == null) return null;
        var tweens = Tree.Host.Tweens;
        var sequence = tweens.Sequence();
        foreach (var (scale, seconds) in steps) sequence.Append(IconScale(tweens, scale, seconds).SetEase(ease));
        return sequence.SetTarget(Icon).BindTo(Lifetime);
    }
}
