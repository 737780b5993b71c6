using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Data.Prefs;

namespace Hearthmerge.Game.Progression.Upgrades;

/// <summary>
/// The village progress bar: landed stars out of the village's steps, as "3/12". When it fills the village
/// is complete and <see cref="Filled"/> is raised for the completion that follows. A start that restores
/// every step done raises it again (the last star landed but the completion never finished), except after
/// the end of content. The reward box at the bar's start opens an info box of what the village pays when full;
/// a tap elsewhere on the village closes it.
/// </summary>
public sealed class ProgressBar : Core.Views.ViewBase
{
    private readonly VillageUpgrades _upgrades;
    private readonly PrefsHelper _prefs;
    private readonly Slider _progressSlider;
    private readonly TextLabel _levelValue;
    private readonly Func<VillageReward>? _reward;
    private readonly Button _rewardButton;
    private readonly Image _rewardIcon;
    private readonly Node _rewardsInfo;
    private readonly Image _rewardItem;
    private readonly TextLabel _itemAmount;
    private readonly TextLabel _gemsAmount;
    private readonly TextLabel _energyAmount;

    public const float RewardBoxSide = 96f;

    public ProgressBar(VillageUpgrades upgrades, PrefsHelper prefs, Func<VillageReward>? reward = null, ISpriteSource? sprites = null)
        : base("ProgressBar")
    {
        _upgrades = upgrades ?? throw new ArgumentNullException(nameof(upgrades));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _reward = reward;
        Size = new Vector2(700, 70);
        var back = Add(Look.Box("Back", Look.PanelDark, Size));
        back.Stretch();
        _progressSlider = Add(new Slider("Slider") { WholeNumbers = true, Interactable = false, RaycastTarget = false });
        _progressSlider.Stretch();
        var fill = _progressSlider.Add(Look.Box("Fill", Look.StarOn, Vector2.Zero));
        _progressSlider.Fill = fill;
        _levelValue = Add(Look.Label("LevelValue", "0/0", 40, Engine.Core.Color.White, Size));
        _levelValue.Stretch();
        // The fill's bright end passes under the count as the bar fills; the outline keeps it readable there.
        _levelValue.OutlineWidth = 3f;
        _levelValue.OutlineColor = Look.PanelDark;

        // The box sits on the bar's left end, over its rounded cap, clear of the count in the middle.
        _rewardButton = Add(Look.TextButton("RewardBox", "", Look.PanelDark, new Vector2(RewardBoxSide, RewardBoxSide), out _, out _));
        _rewardButton.AnchorMin = _rewardButton.AnchorMax = new Vector2(0f, 0.5f);
        _rewardButton.Position = new Vector2(10f, 0f);
        _rewardIcon = _rewardButton.Add(new Image(Look.Square, "RewardIcon") { Size = new Vector2(76, 76), PreserveAspect = true, RaycastTarget = false });

        _rewardsInfo = Add(Look.Box("RewardInfo", Look.Panel, new Vector2(420, 250)));
        _rewardsInfo.AnchorMin = _rewardsInfo.AnchorMax = new Vector2(0f, 1f);
        _rewardsInfo.Pivot = new Vector2(0f, 0f);
        // Opens beside the box rather than under it, clear of the buttons that stand below the bar's start.
        _rewardsInfo.Position = new Vector2(110f, 16f);
        _rewardsInfo.RaycastTarget = true;
        var title = _rewardsInfo.Add(Look.Label("Title", "Village reward", 38, Look.PanelDark, new Vector2(400, 60)));
        title.AnchorMin = title.AnchorMax = new Vector2(0.5f, 0f);
        title.Position = new Vector2(0, 42);
        _rewardItem = RewardRow("Item", 0, null, out _itemAmount);
        RewardRow("Gems", 1, sprites?.Load("resources_1"), out _gemsAmount);
        RewardRow("Energy", 2, sprites?.Load("resources_0"), out _energyAmount);
        _rewardsInfo.SetActive(false);
    }

    private Image RewardRow(string name, int column, Engine.Assets.Sprite? icon, out TextLabel amount)
    {
        var row = _rewardsInfo.Add(new Node(name) { Size = new Vector2(130, 150) });
        row.AnchorMin = row.AnchorMax = new Vector2((column + 0.5f) / 3f, 0f);
        row.Position = new Vector2(0, 160);
        var image = row.Add(new Image(icon ?? Look.Square, name + "Icon") { Size = new Vector2(86, 86), PreserveAspect = true, RaycastTarget = false });
        image.Position = new Vector2(0, -20);
        if (icon == null) image.Color = Look.StarOn;
        amount = row.Add(Look.Label(name + "Amount", "", 34, Look.PanelDark, new Vector2(130, 44)));
        amount.Position = new Vector2(0, 50);
        return image;
    }

    /// <summary>The village's progress is full; raised once per filling.</summary>
    public event Action? Filled;

    public Slider GetUpgradeSlider() => _progressSlider;

    public int Value => (int)_progressSlider.Value;

    public int Max => (int)_progressSlider.Max;

    public string LevelText => _levelValue.Text;

    public Button RewardButton => _rewardButton;

    public Node RewardInfo => _rewardsInfo;

    public string GemsAmountText => _gemsAmount.Text;

    public string EnergyAmountText => _energyAmount.Text;

    public Engine.Assets.Sprite? RewardItemSprite => _rewardItem.Sprite == Look.Square ? null : _rewardItem.Sprite;

    public override void Initialize()
    {
        ViewModel.Register(this);
        Signal.Subscribe<ItemUpgradeFinishedSignal>(IncreaseProgress);
        Signal.Subscribe<CloseRewardInfoSignal>(CloseInfoPopups);
        _rewardButton.OnClick.RemoveAllListeners();
        _rewardButton.OnClick.AddListener(ToggleRewardInfo);
        _upgrades.Loaded += OnVillageLoaded;
        if (_upgrades.LoadedVillage != 0) OnVillageLoaded();
    }

    /// <summary>A landed star: one step more, never past the maximum.</summary>
    public void IncreaseProgress()
    {
        if (Value >= Max) return;
        SetValue(Value + 1);
        if (Value == Max) RaiseIfFull();
    }

    public void CloseInfoPopups() => _rewardsInfo.SetActive(false);

    private void ToggleRewardInfo()
    {
        if (_rewardsInfo.ActiveSelf)
        {
            CloseInfoPopups();
            return;
        }
        ShowReward();
        _rewardsInfo.SetActive(true);
    }

    /// <summary>The village's reward, read again at each village so the box always shows the current one.</summary>
    private void ShowReward()
    {
        if (_reward == null) return;
        var reward = _reward();
        _rewardIcon.Sprite = reward.Item ?? Look.Square;
        _rewardItem.Sprite = reward.Item ?? Look.Square;
        _itemAmount.Text = "x1";
        _gemsAmount.Text = "x" + reward.Gems;
        _energyAmount.Text = "x" + reward.Energy;
    }

    private void OnVillageLoaded()
    {
        ShowReward();
        CloseInfoPopups();
        _progressSlider.Max = 0;
        _progressSlider.SetValueWithoutNotify(0);
        _progressSlider.Max = _upgrades.TotalSteps;
        SetValue(_upgrades.StepsDone);
        RaiseIfFull();
    }

    private void SetValue(int value)
    {
        _progressSlider.Value = value;
        _levelValue.Text = Value.ToString(CultureInfo.InvariantCulture) + "/" + Max.ToString(CultureInfo.InvariantCulture);
    }

    private void RaiseIfFull()
    {
        if (Max > 0 && Value == Max && !_prefs.IsOutOfContent()) Filled?.Invoke();
    }

    protected override void OnDestroy()
    {
        _upgrades.Loaded -= OnVillageLoaded;
        if (!IsInjected) return;
        Signal.Unsubscribe<ItemUpgradeFinishedSignal>(IncreaseProgress);
        Signal.Unsubscribe<CloseRewardInfoSignal>(CloseInfoPopups);
    }
}
