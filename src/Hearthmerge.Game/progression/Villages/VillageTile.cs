/*
 * Builds one card of the village list and decides which of its overlays show: coming-soon cover,
 * lock, tick, progress slider or visit button. The constructor creates the children once, and
 * OnVillagesMapOpen then sets the whole face from the current village number. SetProgress, the
 * tick method, UnlockLock and ColorInVillage change that face piece by piece afterwards. With a
 * Tree, the animated steps run as tweens bound to Lifetime and reach their end state in a
 * callback; with no Tree they jump straight to that state.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Progression.Villages;

/// <summary>
/// One village of the village list: grey behind a lock until it is reached, its own progress bar while it is
/// the current one, a tick and a visit button once finished, and a coming-soon face beyond the content.
/// </summary>
public sealed class VillageTile : ViewBase
{
    public static readonly Vector2 TileSize = new(900, 380);
    public const string ComingSoonText = "Coming soon";
    public const float TickScale = 0.5f;
    public const float TickDuration = 1f;
    /// <summary>
    /// More than the tile's height of 380, so the falling lock ends outside the card.
    /// </summary>
    public const float LockFall = 400f;
    public const float LockFallDuration = 1.5f;
    public const float ColorInDuration = 0.5f;

    private readonly Image _backgroundImage;
    private readonly Image _comingSoon;
    private readonly TextLabel _villageName;
    private readonly Image _lock;
    private readonly Image _tick;
    private readonly Slider _slider;
    private readonly TextLabel _progretionText;
    private readonly Button _viewButton;

    public VillageTile(int chapterNumber, Sprite? background, ISpriteSource sprites) : base("VillageTile " + chapterNumber.ToString(CultureInfo.InvariantCulture))
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ChapterNumber = chapterNumber;
        Size = TileSize;
        // The picture is far taller than the card and the lock falls past its edge, so both rely
        // on this clipping.
        ClipChildren = true;
        Add(Look.Box("Frame", Look.PanelDark, TileSize + new Vector2(0, 0))).Stretch();
        // The tall village picture, cut to its ground where the scenery stands.
        float width = TileSize.X - 16f;
        _backgroundImage = Add(new Image(background ?? Look.Background, "Background") { Size = new Vector2(width, width * 16f / 9f) });
        _backgroundImage.AnchorMin = _backgroundImage.AnchorMax = new Vector2(0.5f, 0f);
        _backgroundImage.Pivot = new Vector2(0.5f, 0f);
        // Width is 884, so the picture is about 1572 tall; moved up by 0.66 of that, about 1037,
        // the card shows roughly rows 1037 to 1417.
        _backgroundImage.Position = new Vector2(0f, -width * 16f / 9f * 0.66f);
        _comingSoon = Add(Look.Box("ComingSoon", new Color(70, 70, 80), TileSize - new Vector2(16, 16)));
        _comingSoon.Add(Look.Label("Text", ComingSoonText, 64, new Color(230, 230, 230), new Vector2(800, 120)));

        var nameBack = Add(Look.Box("NameBack", new Color(255, 248, 232, 230), new Vector2(380, 80)));
        nameBack.AnchorAt(0f, 0f);
        nameBack.Position = new Vector2(20, 20);
        _villageName = nameBack.Add(Look.Label("Name", "Village " + chapterNumber.ToString(CultureInfo.InvariantCulture), 44, Look.NameBlue, new Vector2(360, 80)));

        _lock = Add(new Image(sprites.Load("badges_13") ?? Look.Square, "Lock") { Size = new Vector2(150, 150) });
        _tick = Add(new Image(sprites.Load("badges_14") ?? Look.Square, "Tick") { Size = new Vector2(260, 260) });
        _tick.SetActive(false);

        // Display only: the bar takes no input and moves through SetProgress.
        _slider = Add(new Slider("Slider") { WholeNumbers = true, Interactable = false, RaycastTarget = false, Size = new Vector2(560, 56) });
        _slider.AnchorAt(0.5f, 1f);
        _slider.Position = new Vector2(0, -30);
        _slider.Add(Look.Box("Back", Look.PanelDark, Vector2.Zero)).Stretch();
        _slider.Fill = _slider.Add(Look.Box("Fill", Look.StarOn, Vector2.Zero));
        _progretionText = _slider.Add(Look.Label("ProgretionText", "0/0", 38, Color.White, new Vector2(560, 56)));

        _viewButton = Add(Look.TextButton("View", "Visit", Look.Available, new Vector2(260, 100), out _, out _));
        _viewButton.AnchorAt(1f, 1f);
        _viewButton.Position = new Vector2(-24, -24);
        _viewButton.SetActive(false);
    }

    public int ChapterNumber { get; }

    public Button ViewButton => _viewButton;

    /// <summary>
    /// Kept apart from the lock picture, because a coming-soon tile can be locked with its lock
    /// hidden, and a falling lock counts as locked until AfterUnlock runs.
    /// </summary>
    public bool IsLocked { get; private set; }

    public bool IsComingSoon => _comingSoon.ActiveSelf;

    public bool IsTicked => _tick.ActiveSelf;

    public bool ShowsBar => _slider.ActiveSelf;

    public bool ShowsViewButton => _viewButton.ActiveSelf;

    /// <summary>
    /// An exact colour match, so it turns false as soon as ColorInVillage moves the picture off
    /// Look.Locked, not when the blend ends.
    /// </summary>
    public bool IsGrey => _backgroundImage.Color == Look.Locked;

    public string ProgretionText => _progretionText.Text;

    public Color NameColor => _villageName.Color;

    /// <summary>The tile's face each time the list shows, from the current village and its progress.</summary>
    public void OnVillagesMapOpen(int village, int villagesInContent, int stepsDone, int steps)
    {
        // Tweens left from an earlier showing go first; otherwise the tick sequence could still
        // bring up the visit button over the face set below.
        this.KillTweens();
        _tick.KillTweens();
        _lock.KillTweens();
        _tick.SetActive(false);
        bool comingSoon = villagesInContent < ChapterNumber;
        _comingSoon.SetActive(comingSoon);
        // With village 3 current, tiles 1 and 2 get the visit button, tile 3 the bar, and tile 4
        // onwards are locked.
        bool locked = village < ChapterNumber;
        IsLocked = locked;
        _backgroundImage.Color = locked ? Look.Locked : Color.White;
        // An earlier unlock leaves the lock 400 lower and faded out, so both are restored before
        // it can show again.
        _lock.Position = Vector2.Zero;
        _lock.Alpha = 1f;
        // A village still to come says so instead of showing its lock.
        _lock.SetActive(locked && !comingSoon);
        _villageName.Color = locked ? Look.NameGrey : Look.NameBlue;
        bool current = village == ChapterNumber;
        _viewButton.SetActive(!locked && !current);
        _slider.SetActive(current);
        if (current) SetProgress(stepsDone, steps);
    }

    public void SetProgress(int value, int max)
    {
        _slider.Max = Math.Max(0, max);
        _slider.Value = value;
        // The text is read back from the slider, not from the arguments, so label and bar agree; a
        // negative max has already become 0.
        _progretionText.Text = ((int)_slider.Value).ToString(CultureInfo.InvariantCulture) + "/" + ((int)_slider.Max).ToString(CultureInfo.InvariantCulture);
    }

    public int ProgressValue => (int)_slider.Value;

    public void HideBar() => _slider.SetActive(false);

    /// <summary>The finished village gets its tick, which gives way to the visit button.</summary>
    public void EnableAndScaleDownTickAndEnableViewButton()
    {
        _tick.SetActive(true);
        // The last run left the tick at TickScale, so it must return to full size before shrinking
        // again.
        _tick.Scale = Vector2.One;
        if (Tree == null)
        {
            ShowViewButton();
            return;
        }
        // The tick shrinks to half size for one second and holds for another, so the visit button
        // appears after two. Targeting _tick lets OnVillagesMapOpen stop the sequence.
        Tree.Host.Tweens.Sequence()
            .Append(_tick.ScaleTo(TickScale, TickDuration))
            .AppendInterval(TickDuration)
            .AppendCallback(ShowViewButton)
            .SetTarget(_tick)
            .BindTo(Lifetime);
    }

    /// <summary>The next village's lock opens and falls away, leaving its empty bar.</summary>
    public void UnlockLock(int steps)
    {
        if (Tree == null)
        {
            AfterUnlock(steps);
            return;
        }
        // Fade and fall run side by side for the same 1.5 seconds, but only the fall carries
        // AfterUnlock, so the state changes once.
        _lock.FadeTo(0f, LockFallDuration);
        Tree.Host.Tweens.To(() => _lock.Position, v => _lock.Position = v, _lock.Position + new Vector2(0, LockFall), LockFallDuration)
            .SetEase(Ease.InSine).SetTarget(_lock).BindTo(Lifetime).OnComplete(() => AfterUnlock(steps));
    }

    /// <summary>The grey drains out of the next village's picture.</summary>
    public void ColorInVillage()
    {
        _villageName.Color = Look.NameBlue;
        if (Tree == null)
        {
            _backgroundImage.Color = Color.White;
            return;
        }
        // Captured once, since each step blends from this fixed colour; reading the current colour
        // inside the setter would compound the blend.
        var from = _backgroundImage.Color;
        Tree.Host.Tweens.To(() => 0f, t => _backgroundImage.Color = Color.Lerp(from, Color.White, t), 1f, ColorInDuration)
            .SetTarget(_backgroundImage).BindTo(Lifetime);
    }

    private void ShowViewButton()
    {
        _tick.SetActive(false);
        _viewButton.SetActive(true);
        _slider.SetActive(false);
    }

    /// <summary>
    /// Shared end of both unlock paths: with 8 steps the tile leaves its locked state showing
    /// "0/8".
    /// </summary>
    private void AfterUnlock(int steps)
    {
        IsLocked = false;
        _lock.SetActive(false);
        _slider.SetActive(true);
        SetProgress(0, steps);
    }
}
