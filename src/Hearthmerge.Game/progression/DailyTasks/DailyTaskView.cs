using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Progression.Tasks;

namespace Hearthmerge.Game.Progression.DailyTasks;

/// <summary>
/// The daily card of the task row: the active request's items, the chain's progress and last reward, the
/// active request's reward and the time left. Its timer panel is a separate element of the row, shown while
/// a finished chain waits for the next.
/// </summary>
public sealed class DailyTaskView : TaskViewBase
{
    public const int SlotCount = 2;
    public const string ProgressFormat = "{0}/{1}";
    public const string Caption = "Daily";
    public const string TimerPanelCaption = "Daily tasks done!\nNew tasks in";
    public static readonly Vector2 CardSize = new(330f, 270f);
    public static readonly Vector2 TimerPanelSize = new(300f, 248f);
    private static readonly Color Ribbon = new(70, 130, 200);
    private const float RewardSide = 46f;
    private const float BarWidth = 214f;
    private const float BarHeight = 34f;
    // Ends short of the complete button in the card's corner.
    private const float RibbonWidth = 146f;

    private readonly TextLabel _progressText;
    private readonly Node _timerPanel;

    public DailyTaskView(string name = "DailyTaskView") : base(SlotCount, name, CardSize)
    {
        RestingScale = TaskView.CardRestingScale;
        Scale = RestingScale;
        TaskId = GlobalConstants.DailyTaskId;

        var bar = Add(new Node("ProgressBar") { Size = new Vector2(BarWidth, BarHeight) });
        bar.AnchorAt(0f, 0f);
        bar.Position = new Vector2(16f, 126f);
        var back = bar.Add(Look.Box("Back", Look.PanelDark, bar.Size));
        back.Stretch();
        ProgressBar = bar.Add(new Slider("Slider") { WholeNumbers = true, Interactable = false, RaycastTarget = false });
        ProgressBar.Stretch();
        ProgressBar.Fill = ProgressBar.Add(Look.Box("Fill", Look.StarOn, Vector2.Zero));
        _progressText = bar.Add(Look.Label("ProgressText", "", 26f, Color.White, bar.Size));
        _progressText.Stretch();
        _progressText.OutlineWidth = 2f;
        _progressText.OutlineColor = Look.PanelDark;

        // The chain's prize waits at the end of the bar.
        RewardIcon = Add(new Image("RewardIcon") { Size = new Vector2(64f, 64f), PreserveAspect = true, RaycastTarget = false });
        RewardIcon.AnchorAt(0f, 0f);
        RewardIcon.Position = new Vector2(16f + BarWidth + 10f, 111f);

        SmallRewardIcon = Add(new Image("SmallRewardIcon") { Size = new Vector2(RewardSide, RewardSide), PreserveAspect = true, RaycastTarget = false });
        SmallRewardIcon.AnchorAt(0f, 1f);
        SmallRewardIcon.Position = new Vector2(10f, -14f);

        // Named as the popups' panels are, so it takes their rounded art in the ribbon's own colour.
        var ribbon = Add(Look.Box("Panel", Ribbon, new Vector2(RibbonWidth, 64f)));
        ribbon.AnchorAt(0f, 1f);
        ribbon.Position = new Vector2(62f, -10f);
        var caption = ribbon.Add(Look.Label("Caption", Caption, 24f, Color.White, new Vector2(RibbonWidth, 28f)));
        caption.AnchorAt(0.5f, 0f);
        caption.Position = new Vector2(0f, 3f);
        TimerText = ribbon.Add(Look.Label("TimerText", "", 28f, Color.White, new Vector2(RibbonWidth, 32f)));
        TimerText.AnchorAt(0.5f, 1f);
        TimerText.Position = new Vector2(0f, -3f);

        _timerPanel = new Node("DailyTimerPanel") { Size = TimerPanelSize };
        var panelBack = _timerPanel.Add(Look.Box("Background", Look.Panel, TimerPanelSize));
        panelBack.Stretch();
        var panelCaption = _timerPanel.Add(Look.Label("Caption", TimerPanelCaption, 28f, Look.PanelDark, new Vector2(280f, 90f)));
        panelCaption.AnchorAt(0.5f, 0f);
        panelCaption.Position = new Vector2(0f, 30f);
        TimerPanelText = _timerPanel.Add(Look.Label("TimerPanelText", "", 44f, Look.PanelDark, new Vector2(280f, 60f)));
        TimerPanelText.AnchorAt(0.5f, 1f);
        TimerPanelText.Position = new Vector2(0f, -40f);
        _timerPanel.SetActive(false);
        ResetDailyTaskView();
        SetActive(false);
    }

    /// <summary>The time left, on the card.</summary>
    public TextLabel TimerText { get; }

    /// <summary>The time left, on the timer panel.</summary>
    public TextLabel TimerPanelText { get; }

    /// <summary>The row element that stands in for the card between a finished chain and the next.</summary>
    public Node TimerPanel => _timerPanel;

    public Slider ProgressBar { get; }

    public string ProgressText => _progressText.Text;

    /// <summary>The reward of the chain's last request.</summary>
    public Image RewardIcon { get; }

    /// <summary>The reward of the active request; empty on the last one.</summary>
    public Image SmallRewardIcon { get; }

    /// <summary>Puts the timer panel into the row, right after the card's own place.</summary>
    public void PlaceTimerPanelIn(Node row)
    {
        ArgumentNullException.ThrowIfNull(row);
        row.AddChild(_timerPanel);
    }

    public void ResetDailyTaskView()
    {
        ClearCard();
        TaskId = GlobalConstants.DailyTaskId;
        _timerPanel.SetActive(false);
        UpdateProgress(0, (int)ProgressBar.Max);
        SetRewardIcon(null);
        SetSmallRewardIcon(null);
    }

    public void SetTimerPanelTextActive(bool isEnabled)
    {
        _timerPanel.SetActive(isEnabled);
        SetTimerPanelAsLastSibling();
    }

    public void SetTimerPanelAsLastSibling()
    {
        if (_timerPanel.Parent != null) _timerPanel.SetAsLastSibling();
    }

    public void UpdateProgress(int cur, int max)
    {
        ProgressBar.Max = max;
        ProgressBar.Value = cur;
        _progressText.Text = string.Format(CultureInfo.InvariantCulture, ProgressFormat, cur, max);
    }

    /// <summary>The items of the active request; each slot is shown with its picture.</summary>
    public void SetRequest(IReadOnlyList<string> requiredItems, Func<string, Sprite?> sprite)
    {
        ArgumentNullException.ThrowIfNull(requiredItems);
        ArgumentNullException.ThrowIfNull(sprite);
        SetRequired(requiredItems, GlobalConstants.DailyTaskId);
        for (int i = 0; i < requiredItems.Count && i < Slots.Count; i++)
        {
            ItemImages[i].Sprite = sprite(requiredItems[i]);
            Slots[i].SetActive(true);
        }
    }

    public void SetRewardIcon(Sprite? sprite) => SetIcon(RewardIcon, sprite);

    public void SetSmallRewardIcon(Sprite? sprite) => SetIcon(SmallRewardIcon, sprite);

    public void SetTimerTexts(string text)
    {
        TimerText.Text = text;
        TimerPanelText.Text = text;
    }

    private static void SetIcon(Image icon, Sprite? sprite)
    {
        icon.Sprite = sprite;
        icon.SetActive(sprite != null);
    }
}
