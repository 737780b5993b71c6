using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Data.Prefs;

namespace Hearthmerge.Game.Progression.Upgrades;

/// <summary>
/// The village progress bar: landed stars out of the village's steps, as "3/12". When it fills the village
/// is complete and <see cref="Filled"/> is raised for the completion that follows. A start that restores
/// every step done raises it again (the last star landed but the completion never finished), except after
/// the end of content.
/// </summary>
public sealed class ProgressBar : Core.Views.ViewBase
{
    private readonly VillageUpgrades _upgrades;
    private readonly PrefsHelper _prefs;
    private readonly Slider _progressSlider;
    private readonly TextLabel _levelValue;

    public ProgressBar(VillageUpgrades upgrades, PrefsHelper prefs) : base("ProgressBar")
    {
        _upgrades = upgrades ?? throw new ArgumentNullException(nameof(upgrades));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        Size = new Vector2(700, 70);
        var back = Add(Look.Box("Back", Look.PanelDark, Size));
        back.Stretch();
        _progressSlider = Add(new Slider("Slider") { WholeNumbers = true, Interactable = false, RaycastTarget = false });
        _progressSlider.Stretch();
        var fill = _progressSlider.Add(Look.Box("Fill", Look.StarOn, Vector2.Zero));
        _progressSlider.Fill = fill;
        _levelValue = Add(Look.Label("LevelValue", "0/0", 40, Engine.Core.Color.White, Size));
        _levelValue.Stretch();
    }

    /// <summary>The village's progress is full; raised once per filling.</summary>
    public event Action? Filled;

    public Slider GetUpgradeSlider() => _progressSlider;

    public int Value => (int)_progressSlider.Value;

    public int Max => (int)_progressSlider.Max;

    public string LevelText => _levelValue.Text;

    public override void Initialize()
    {
        ViewModel.Register(this);
        Signal.Subscribe<ItemUpgradeFinishedSignal>(IncreaseProgress);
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

    private void OnVillageLoaded()
    {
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
        if (IsInjected) Signal.Unsubscribe<ItemUpgradeFinishedSignal>(IncreaseProgress);
    }
}
