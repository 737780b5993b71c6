/*
 * Lays out the event popup once and then shows whatever the controller hands it: countdown,
 * progress, marker states and one of three faces. SetFace switches the panels, and SetMarkers
 * grows and places the marker row, whose states later decide the reward animation. Each time the
 * popup is enabled, PlayRewardAnimation looks for an unlocked marker other than the last one lit
 * and brings in its picture. Data must be set before then, or the pictures fall back to a plain
 * square.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Content;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>
/// The coins event popup: the milestone row with one marker per milestone, the progress of the next reward,
/// and its three faces: running, all collected, and over. Each opening shows the next reward waiting to be
/// paid light up, one milestone per opening.
/// </summary>
public sealed class CoinsEventPopupView : PopupViewBase
{
    /// <summary>
    /// Caps the marker views; Markers still holds every status it was given.
    /// </summary>
    public const int MaxMarkers = 8;
    public const float RewardAnimationDelay = 1.2f;
    public const float RewardPunchSeconds = 0.15f;
    public const float RewardPunchScale = 1.3f;
    private static readonly Color UnlockedColor = new(90, 170, 240);

    /// <summary>
    /// Turns a sprite name into a picture; without it, the animated rewards show the plain square.
    /// </summary>
    private readonly Func<string?, Sprite?>? _loadSprite;

    private readonly Node _mainPanel;
    private readonly Node _completedPanel;
    private readonly Node _timeoutPanel;
    private readonly Button _letsGoButton;
    private readonly Button _closeButton;
    private readonly Node _timerBack;
    private readonly TextLabel _timerText;
    private readonly TextLabel _progressText;
    private readonly Slider _progressBar;
    private readonly Node _markerRow;
    private readonly Slider _milestoneProgressBar;
    private readonly Image _currentRewards;
    private readonly Image _glow;
    private readonly List<Toggle4D> _markers = new();

    public CoinsEventPopupView(Func<string?, Sprite?>? loadSprite = null) : base(nameof(CoinsEventPopupView))
    {
        _loadSprite = loadSprite;
        Stretch();
        Add(OffersLook.Box("Shade", OffersLook.Shade, Vector2.Zero)).Stretch();
        var panel = Add(OffersLook.Box("Panel", OffersLook.Panel, new Vector2(900, 1000)));
        panel.RaycastTarget = true;
        panel.Add(OffersLook.Box("Ribbon", OffersLook.Gold, new Vector2(900, 150))).Position = new Vector2(0, -425);
        panel.Add(OffersLook.Label("Title", "Coins Event", 72, OffersLook.PanelDark, new Vector2(700, 110))).Position = new Vector2(0, -425);
        _timerBack = panel.Add(OffersLook.Box("TimerBack", OffersLook.PanelDark, new Vector2(360, 70)));
        _timerBack.Position = new Vector2(0, -310);
        _timerText = _timerBack.Add(OffersLook.Label("Timer", "", 38, Color.White, new Vector2(360, 70)));
        _timerText.Stretch();

        _mainPanel = panel.Add(new Node("MainPanel") { Size = new Vector2(900, 560) });
        _mainPanel.Position = new Vector2(0, -20);
        _mainPanel.Add(OffersLook.Label("Text", "Every coin you earn is a point.\nFill the milestones for rewards!", 38,
            OffersLook.PanelDark, new Vector2(820, 110))).Position = new Vector2(0, -210);
        _markerRow = _mainPanel.Add(new Node("Milestones") { Size = new Vector2(820, 140) });
        _markerRow.Position = new Vector2(0, -80);
        // Counts in whole steps against a maximum set by SetMilestoneBar, unlike the reward bar
        // below, which takes a fraction from 0 to 1. It is added before any marker, and SetMarkers
        // sets its width.
        _milestoneProgressBar = _markerRow.Add(new Slider("MilestoneBar") { Size = new Vector2(760, 24), WholeNumbers = true, Interactable = false });
        _milestoneProgressBar.RaycastTarget = false;
        _milestoneProgressBar.Add(OffersLook.Box("Back", new Color(120, 92, 70), Vector2.Zero)).Stretch();
        _milestoneProgressBar.Fill = _milestoneProgressBar.Add(OffersLook.Box("Fill", OffersLook.Gold, Vector2.Zero));
        // Sits at the same spot as the reward picture and is added before it, so the two line up
        // when the glow is lit.
        _glow = _mainPanel.Add(OffersLook.Box("Glow", new Color(255, 236, 140, 200), new Vector2(190, 190)));
        _glow.Position = new Vector2(-280, 100);
        _glow.RaycastTarget = false;
        _glow.SetActive(false);
        _currentRewards = _mainPanel.Add(new Image(OffersLook.Square, "CurrentRewards") { Size = new Vector2(150, 150), PreserveAspect = true });
        _currentRewards.Position = new Vector2(-280, 100);
        _currentRewards.RaycastTarget = false;
        _progressBar = _mainPanel.Add(new Slider("Progress") { Size = new Vector2(520, 64), Min = 0f, Max = 1f });
        _progressBar.Position = new Vector2(90, 100);
        _progressBar.Add(OffersLook.Box("Back", new Color(120, 92, 70), Vector2.Zero)).Stretch();
        _progressBar.Fill = _progressBar.Add(OffersLook.Box("Fill", UnlockedColor, Vector2.Zero));
        _progressBar.RaycastTarget = false;
        _progressText = _progressBar.Add(OffersLook.Label("ProgressText", "", 40, Color.White, new Vector2(520, 64)));
        _progressText.Stretch();

        _timeoutPanel = panel.Add(OffersLook.Label("Timeout", "The event is over.\nSee you next week!", 44, OffersLook.Close,
            new Vector2(820, 130)));
        _timeoutPanel.Position = new Vector2(0, 330);
        _completedPanel = panel.Add(OffersLook.Label("Completed", "Well done!\nYou collected every reward.", 48,
            OffersLook.PanelDark, new Vector2(820, 300)));
        _completedPanel.Position = new Vector2(0, -40);

        _letsGoButton = panel.Add(OffersLook.TextButton("LetsGo", "Let's go!", OffersLook.Buy, new Vector2(420, 120), out _));
        _letsGoButton.Position = new Vector2(0, 360);
        _closeButton = panel.Add(OffersLook.TextButton("Close", "X", OffersLook.Close, new Vector2(100, 100), out _));
        _closeButton.AnchorMin = _closeButton.AnchorMax = new Vector2(1f, 0f);
        _closeButton.Position = new Vector2(-60, 60);
        // Comes last because SetFace touches the panels, the button and the timer strip, which
        // must all exist by now.
        EnableUpdateView();
    }

    public Button LetsGoButton => _letsGoButton;
    public Button CloseButton => _closeButton;
    public string TimerText => _timerText.Text;
    public string ProgressText => _progressText.Text;
    public CoinsEventPopupFace Face { get; private set; }
    public IReadOnlyList<MilestoneStatus> Markers { get; private set; } = [];
    public IReadOnlyList<Toggle4D> MarkerViews => _markers;
    public Image CurrentRewards => _currentRewards;
    public bool GlowShown => _glow.ActiveSelf;
    public Slider MilestoneProgressBar => _milestoneProgressBar;

    /// <summary>The milestones whose pictures the openings show; handed over by the event.</summary>
    public CoinsEventData? Data { get; set; }

    /// <summary>The marker whose reward lit up last; -1 before the first.</summary>
    public int Unlocked { get; private set; } = -1;

    /// <summary>
    /// True from the start of the reward sequence to its last callback; it keeps another opening
    /// from starting a second one on the same picture.
    /// </summary>
    public bool PlayAnimation { get; private set; }

    /// <summary>
    /// Registers the popup under its name so the controller can find it, and leaves it hidden until
    /// Show.
    /// </summary>
    public override void Initialize()
    {
        PopupViewModel.Register(this);
        _closeButton.OnClick.RemoveAllListeners();
        _closeButton.OnClick.AddListener(Hide);
        SetActive(false);
    }

    public override void Show(IPopUpSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        if (MainScreenLookup.Find(ViewModel) is { } main)
        {
            // The transitions are made once, at the first Show that finds the main screen, since
            // their easing curves come from it. They take the last child, the panel, so a child
            // added to the popup after the panel would be animated in its place.
            OnShowTransitionAnimation ??= new PopupShowTransition(this, main.CustomEase, Children[^1]);
            OnHideTransitionAnimation ??= new PopupHideTransition(this, main.CustomCloseEase, Children[^1]);
        }
        base.Show(setting);
        // Clears a glow left from an earlier opening. An animation begun by this one isn't cut
        // short, as it lights the glow only after 1.2 seconds.
        _glow.SetActive(false);
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        // Tied to enabling rather than to Show, so a popup that waited in the queue animates when
        // it really appears.
        PlayRewardAnimation();
    }

    public void SetCurrentReward(Sprite? sprite) => _currentRewards.Sprite = sprite ?? OffersLook.Square;

    public void SetMilestoneBar(int value, int max)
    {
        // The maximum is floored at zero here and in the clamp below, because Math.Clamp throws
        // when its upper bound is less than its lower.
        _milestoneProgressBar.Max = Math.Max(0, max);
        _milestoneProgressBar.Value = Math.Clamp(value, 0, Math.Max(0, max));
    }

    private void PlayRewardAnimation()
    {
        // Without a tree there is no tween manager to run the sequence, and a running sequence is
        // left to finish.
        if (PlayAnimation || Tree == null) return;
        int k = -1;
        for (int i = 0; i < _markers.Count && i < Markers.Count; i++)
        {
            // Takes the first unlocked marker, skipping the one lit last. With markers 1 and 2
            // unlocked and none lit yet, the first opening lights 1 and the second lights 2.
            if (_markers[i].Status != MilestoneStatus.Unlocked || i == Unlocked) continue;
            k = i;
            break;
        }
        if (k < 0) return;
        // Starts from the previous milestone's picture so the change to the new one is visible;
        // the first milestone has no previous one and leaves the picture as it is.
        if (k > 0) SetCurrentReward(MilestoneSprite(k - 1));
        // Recorded before the sequence runs, so the next opening skips this marker even if its
        // picture hasn't changed yet.
        Unlocked = k;
        PlayAnimation = true;
        var tweens = Tree.Host.Tweens;
        // Waits 1.2 seconds, swaps the picture and lights the glow, then swells and shrinks for
        // 0.15 seconds each, about 1.5 seconds in all. The final callback also releases
        // PlayAnimation, without which no later opening would animate.
        tweens.Sequence()
            .AppendInterval(RewardAnimationDelay)
            .AppendCallback(() =>
            {
                SetCurrentReward(MilestoneSprite(k));
                _glow.SetActive(true);
            })
            .Append(RewardScale(tweens, RewardPunchScale).SetEase(Ease.OutSine))
            .Append(RewardScale(tweens, 1f).SetEase(Ease.InSine))
            .AppendCallback(() =>
            {
                _glow.SetActive(false);
                PlayAnimation = false;
            })
            .SetRealTime()
            .SetTarget(_currentRewards)
            .BindTo(Lifetime);
    }

    /// <summary>
    /// Reads X for both axes, which holds because the setter writes the same value to each.
    /// </summary>
    private Tween RewardScale(TweenManager tweens, float scale) =>
        tweens.To(() => _currentRewards.Scale.X, v => _currentRewards.Scale = new Vector2(v), scale, RewardPunchSeconds);

    private Sprite? MilestoneSprite(int index)
    {
        var milestones = Data?.Milestones;
        // A missing event, an index out of range or an absent loader gives null, which
        // SetCurrentReward turns into the plain square.
        if (milestones == null || index < 0 || index >= milestones.Count) return null;
        return _loadSprite?.Invoke(milestones[index]?.SpriteName);
    }

    public void EnableUpdateView() => SetFace(CoinsEventPopupFace.Update, main: true, letsGo: true, completed: false, timer: true);

    public void EnableCompletedView() => SetFace(CoinsEventPopupFace.Completed, main: false, letsGo: true, completed: true, timer: false);

    /// <summary>
    /// Keeps the milestone row visible under the closing line, so the player still sees what was
    /// reached and missed.
    /// </summary>
    public void EnableTimeoutView() => SetFace(CoinsEventPopupFace.Timeout, main: true, letsGo: false, completed: false, timer: false);

    public void SetTimer(string text) => _timerText.Text = text;

    public void SetProgress(int value, int max)
    {
        _progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, max);
        // The text shows the raw numbers while the bar is clamped: 30 of 40 fills 0.75, 50 of 40
        // reads "50/40" on a full bar, and a maximum of zero leaves it empty.
        _progressBar.Value = max > 0 ? Math.Clamp((float)value / max, 0f, 1f) : 0f;
    }

    /// <summary>One marker per milestone, showing its state and the points it needs; a change may pop.</summary>
    public void SetMarkers(IReadOnlyList<MilestoneStatus> statuses, IReadOnlyList<int> points, bool animate = false)
    {
        Markers = statuses.ToArray();
        // Marker views are added as needed and kept; when fewer are wanted later, the loop below
        // hides the rest.
        while (_markers.Count < Math.Min(statuses.Count, MaxMarkers))
            _markers.Add(_markerRow.Add(new Toggle4D($"Marker{_markers.Count}", new Vector2(90, 90))));
        int count = Math.Min(statuses.Count, _markers.Count);
        // Markers stand 110 apart until the row would pass 760. Five get a gap of 110 and a bar of
        // 440; eight get 760 / 7, about 108.6, and a bar of 760. A single marker has no gap and a
        // bar of zero width.
        float gap = count > 1 ? Math.Min(110f, 760f / (count - 1)) : 0f;
        _milestoneProgressBar.Size = new Vector2(Math.Max(0f, (count - 1) * gap), 24);
        for (int i = 0; i < _markers.Count; i++)
        {
            var marker = _markers[i];
            marker.SetActive(i < count);
            if (i >= count) continue;
            // Centres the row on zero: five markers with a gap of 110 stand at -220, -110, 0, 110
            // and 220.
            marker.Position = new Vector2((i - (count - 1) / 2f) * gap, 0);
            switch (statuses[i])
            {
                case MilestoneStatus.Completed: marker.Completed(animate); break;
                case MilestoneStatus.Unlocked: marker.Unlocked(animate); break;
                // A missed milestone just shows as missed.
                case MilestoneStatus.Failed: marker.Failed(false); break;
                default: marker.Locked(animate); break;
            }
            // Points are read by the same index as statuses, so the list must cover each shown
            // marker that isn't completed.
            marker.Text = statuses[i] == MilestoneStatus.Completed ? "OK" : points[i].ToString(CultureInfo.InvariantCulture);
        }
    }

    private void SetFace(CoinsEventPopupFace face, bool main, bool letsGo, bool completed, bool timer)
    {
        Face = face;
        _mainPanel.SetActive(main);
        _letsGoButton.SetActive(letsGo);
        _completedPanel.SetActive(completed);
        _timerBack.SetActive(timer);
        _timeoutPanel.SetActive(face == CoinsEventPopupFace.Timeout);
    }
}
