using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>
/// The coins event popup: the milestone row with one marker per milestone, the progress of the next reward,
/// and its three faces: running, all collected, and over.
/// </summary>
public sealed class CoinsEventPopupView : PopupViewBase
{
    public const int MaxMarkers = 8;
    private static readonly Color LockedColor = new(170, 160, 150);
    private static readonly Color UnlockedColor = new(90, 170, 240);
    private static readonly Color CompletedColor = new(92, 184, 72);
    private static readonly Color FailedColor = new(160, 80, 60);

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
    private readonly List<(Image Box, TextLabel Label)> _markers = new();

    public CoinsEventPopupView() : base(nameof(CoinsEventPopupView))
    {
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
            OffersLook.PanelDark, new Vector2(820, 110))).Position = new Vector2(0, -200);
        _markerRow = _mainPanel.Add(new Node("Milestones") { Size = new Vector2(820, 140) });
        _markerRow.Position = new Vector2(0, -40);
        _progressBar = _mainPanel.Add(new Slider("Progress") { Size = new Vector2(700, 64), Min = 0f, Max = 1f });
        _progressBar.Position = new Vector2(0, 120);
        _progressBar.Add(OffersLook.Box("Back", new Color(120, 92, 70), Vector2.Zero)).Stretch();
        _progressBar.Fill = _progressBar.Add(OffersLook.Box("Fill", UnlockedColor, Vector2.Zero));
        _progressBar.RaycastTarget = false;
        _progressText = _progressBar.Add(OffersLook.Label("ProgressText", "", 40, Color.White, new Vector2(700, 64)));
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
        EnableUpdateView();
    }

    public Button LetsGoButton => _letsGoButton;
    public Button CloseButton => _closeButton;
    public string TimerText => _timerText.Text;
    public string ProgressText => _progressText.Text;
    public CoinsEventPopupFace Face { get; private set; }
    public IReadOnlyList<MilestoneStatus> Markers { get; private set; } = [];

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
            OnShowTransitionAnimation ??= new PopupShowTransition(this, main.CustomEase, Children[^1]);
            OnHideTransitionAnimation ??= new PopupHideTransition(this, main.CustomCloseEase, Children[^1]);
        }
        base.Show(setting);
    }

    public void EnableUpdateView() => SetFace(CoinsEventPopupFace.Update, main: true, letsGo: true, completed: false, timer: true);

    public void EnableCompletedView() => SetFace(CoinsEventPopupFace.Completed, main: false, letsGo: true, completed: true, timer: false);

    public void EnableTimeoutView() => SetFace(CoinsEventPopupFace.Timeout, main: true, letsGo: false, completed: false, timer: false);

    public void SetTimer(string text) => _timerText.Text = text;

    public void SetProgress(int value, int max)
    {
        _progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, max);
        _progressBar.Value = max > 0 ? Math.Clamp((float)value / max, 0f, 1f) : 0f;
    }

    /// <summary>One marker per milestone, coloured by its state, each with the points it needs.</summary>
    public void SetMarkers(IReadOnlyList<MilestoneStatus> statuses, IReadOnlyList<int> points)
    {
        Markers = statuses.ToArray();
        while (_markers.Count < Math.Min(statuses.Count, MaxMarkers))
        {
            var box = _markerRow.Add(OffersLook.Box($"Marker{_markers.Count}", LockedColor, new Vector2(90, 90)));
            var label = box.Add(OffersLook.Label("Points", "", 26, Color.White, new Vector2(90, 90)));
            label.Stretch();
            _markers.Add((box, label));
        }
        int count = Math.Min(statuses.Count, _markers.Count);
        float gap = count > 1 ? Math.Min(110f, 760f / (count - 1)) : 0f;
        for (int i = 0; i < _markers.Count; i++)
        {
            var (box, label) = _markers[i];
            box.SetActive(i < count);
            if (i >= count) continue;
            box.Position = new Vector2((i - (count - 1) / 2f) * gap, 0);
            box.Color = statuses[i] switch
            {
                MilestoneStatus.Completed => CompletedColor,
                MilestoneStatus.Unlocked => UnlockedColor,
                MilestoneStatus.Failed => FailedColor,
                _ => LockedColor,
            };
            label.Text = statuses[i] == MilestoneStatus.Completed ? "OK" : points[i].ToString(CultureInfo.InvariantCulture);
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
