using System.Collections;
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Screens.Main;

public sealed partial class MainScreenView
{
    /// <summary>The scroll moved: the on-board flag, then every side item.</summary>
    public void UpdateButtonPositions(float x)
    {
        // Decided from where the scroll is now, so one jump flips the flag at once; written only on a change.
        bool onBoard = ScrollLayout.IsOnBoard(x);
        if (GlobalProperties.IsOnGameBoard.Value != onBoard) GlobalProperties.IsOnGameBoard.Value = onBoard;
        _x = x;
        ApplyLayout();
    }

    // ---- slides: to absolute places worked out from the start, so running one twice cannot push it further ----

    public void HideUI()
    {
        SlideTo(v => _progressSlide = v, () => _progressSlide, -SlideDistance, SlideDuration);
        SlideTo(v => _headerSlide = v, () => _headerSlide, -SlideDistance, SlideDuration);
        SlideTo(v => _bottomSlide = v, () => _bottomSlide, SlideDistance, SlideDuration);
        HideBadges();
    }

    public void ShowItemsForCollection()
    {
        SlideTo(v => _headerSlide = v, () => _headerSlide, 0f, SlideDuration);
        SlideTo(v => _bottomSlide = v, () => _bottomSlide, 0f, SlideDuration);
        ShowBadges();
    }

    public void ShowProgressBar() => SlideTo(v => _progressSlide = v, () => _progressSlide, 0f, SlideDuration);

    public void HideBadges() => SlideTo(v => _badgesSlide = v, () => _badgesSlide, BadgeSlide, BadgeDuration);

    public void ShowBadges() => SlideTo(v => _badgesSlide = v, () => _badgesSlide, 0f, BadgeDuration);

    // ---- visibility, for the popups ----

    public void HideButtonsUI() => _buttons.Alpha = 0f;

    public void ShowButtonsUI() => _buttons.Alpha = 1f;

    public void DisableButtonsExceptHeader()
    {
        _buttonsHidden = true;
        ApplyLayout();
    }

    public void EnableButtonsExceptHeader()
    {
        _buttonsHidden = false;
        ApplyLayout();
    }

    // ---- drawing order over panels and popups ----

    public bool IsHeaderForward => _headerFront != null;
    public bool IsStarCounterForward => _starsFront != null;

    public void BringForwardHeaderButtons()
    {
        _headerFront ??= FrontHolder("HeaderFront");
        _headerFront.SetAsLastSibling();
        _headerFront.AddChild(Resources);
    }

    public void TakeBackHeaderButtons()
    {
        if (_headerFront == null) return;
        InsertChild(PanelLayer.SiblingIndex, Resources);
        _headerFront.Destroy();
        _headerFront = null;
    }

    public void BringForwardHUDStarButton()
    {
        _starsFront ??= FrontHolder("StarsFront");
        _starsFront.SetAsLastSibling();
        _starsFront.AddChild(Resources.StarsCounter);
    }

    public void TakeBackHUDStarButton()
    {
        if (_starsFront == null) return;
        Resources.AddChild(Resources.StarsCounter);
        _starsFront.Destroy();
        _starsFront = null;
    }

    /// <summary>
    /// A holder laid over the main screen as the scene's top node, so what it carries draws above every popup. It
    /// never takes a tap: the panel or popup under it keeps the taps that fall there.
    /// </summary>
    private Node FrontHolder(string name)
    {
        var holder = new Node(name) { BlocksRaycasts = false };
        (Parent ?? this).AddChild(holder);
        holder.AnchorMin = AnchorMin;
        holder.AnchorMax = AnchorMax;
        holder.Pivot = Pivot;
        holder.Position = Position;
        holder.Size = Size;
        return holder;
    }

    private Node? _headerFront;
    private Node? _starsFront;

    // ---- the village's completion ----

    /// <summary>
    /// The progress bar moved. A full, non-empty bar while content remains starts the completion: back to the
    /// village, the header slides away, then the celebration. The steps belong to this view and die with it.
    /// Without a celebration to hand over to, nothing starts: hiding the buttons would leave the player stuck.
    /// </summary>
    public bool OnProgressValueChange(int value, int max)
    {
        if (value == 0 || max <= 0 || value != max || _prefs.IsOutOfContent() || IsCompleting) return false;
        if (PopupViewModel.Find(VillageCompletedPopup) is not PopupViewBase) return false;
        IsCompleting = true;
        ToVillage();
        DisableToBoardButton();
        Host().Routines.Start(CompletionSequence(), Lifetime);
        return true;
    }

    private IEnumerator CompletionSequence()
    {
        yield return Wait.Seconds(CompletionHideDelay);
        HideUI();
        ToVillage();
        _scroll.ScrollEnabled = false;
        yield return Wait.Seconds(CompletionPopupDelay);
        if (PopupViewModel.Find(VillageCompletedPopup) is PopupViewBase completed)
        {
            completed.Hide();
            completed.Show();
        }
    }

    private void ScaleUpAndDownToBoardButton()
    {
        if (ToBoardButton.Tree == null) return;
        ToBoardButton.KillTweens();
        Host().Tweens.Sequence()
            .Append(ToBoardButton.ScaleTo(1.2f, 0.15f).SetEase(Ease.OutSine))
            .Append(ToBoardButton.ScaleTo(1f, 0.15f).SetEase(Ease.OutSine))
            .SetTarget(ToBoardButton)
            .BindTo(ToBoardButton.Lifetime);
    }

    // ---- layout ----

    private void RecordStart()
    {
        float w = _screen.X;
        _start = new ScrollLayoutStart(
            RightBadges.Position.X, LeftBadges.Position.X, ToBoardButton.Position.X, ToMapButton.Position.X,
            UpgradePopupButton.Position.X, BackToHomeButton.Position.Y, ShopButton.Position.Y, ProgressBarSlot.Position.Y,
            StorageSlot.Position, _screen,
            // Past the right edge by half a screen, so the board's own shadow stays out of sight.
            w + MathF.Floor(w / 2));
    }

    private void ApplyLayout()
    {
        var r = ScrollLayout.Compute(_x, _start, DontShowBoard);
        _darkness.Alpha = r.DarknessAlpha;
        RightBadges.Position = new Vector2(r.RightBadgesX + _badgesSlide, RightBadges.Position.Y);
        LeftBadges.Position = new Vector2(r.LeftBadgesX - _badgesSlide, LeftBadges.Position.Y);
        ToBoardButton.Position = new Vector2(r.ToBoardX, ToBoardY + _bottomSlide);
        ToMapButton.Position = new Vector2(r.ToMapX, ToBoardY + _bottomSlide);
        // It stands at the top of the village, so it leaves upwards when the bottom buttons go down.
        UpgradePopupButton.Position = new Vector2(r.UpgradePopupX, VillageButtonsY - _bottomSlide);
        WorkAreaButton.Position = Vector2.Lerp(WorkAreaOnVillage, WorkAreaOnBoard, Math.Clamp(_x, 0f, 1f));
        BackToHomeButton.Position = r.Home;
        ShopButton.Position = r.Store;
        ProgressBarSlot.Position = new Vector2(ProgressBarSlot.Position.X, r.ProgressBarY + _progressSlide);
        Resources.Position = new Vector2(0, _headerSlide);
        foreach (var bubble in BubbleContainer?.Children ?? (IReadOnlyList<Node>)Array.Empty<Node>())
            bubble.Scale = new Vector2(r.BubbleScale);

        foreach (var group in new Node[] { ProgressBarSlot, BackToHomeButton, ShopButton, ToBoardButton, ToMapButton })
            group.Alpha = _buttonsHidden ? 0f : 1f;
        if (_buttonsHidden)
        {
            BoardPage.Position = new Vector2(_start.BoardPosition * 500f, BoardPage.Position.Y);
            StorageSlot.Position = ScrollLayout.Hidden(_start);
            return;
        }
        if (r.BoardPanelX is { } boardX) BoardPage.Position = new Vector2(boardX, BoardPage.Position.Y);
        if (r.Storage is { } storage) StorageSlot.Position = storage;
    }

    /// <summary>The node whose children are the village's floating bubbles, when the village has any.</summary>
    public Node? BubbleContainer { get; set; }

    private float ToBoardY => _screen.Y - 150;

    // Under the progress bar on the village; on the board, at the right end of the order row, which stops short of it.
    private Vector2 WorkAreaOnVillage => new(_screen.X - 150f, VillageButtonsY);
    private Vector2 WorkAreaOnBoard => new(_screen.X - WorkAreaRoom / 2f - 5f, 296f);

    private void SlideTo(Action<float> set, Func<float> get, float to, float duration)
    {
        if (Tree == null)
        {
            set(to);
            ApplyLayout();
            return;
        }
        Host().Tweens.To(get, v =>
        {
            set(v);
            ApplyLayout();
        }, to, duration).BindTo(Lifetime);
    }

    private Engine.EngineHost Host() =>
        Tree?.Host ?? throw new InvalidOperationException("The main screen is not in a tree yet.");
}
