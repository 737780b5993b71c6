/*
 * Draws the strip at the top of the main screen and keeps its four numbers equal to the player's
 * values. The constructor builds the nodes, and Initialize moves old stars over, binds each label
 * to its Reactive value, wires the taps and listens for CollectResourcesSignal. After that the
 * labels follow the values by listener, OnCollectResources squeezes the counter a signal names,
 * and OnUpdate copies the countdown from EnergyRegeneration. OnDestroy removes the listeners
 * recorded in _bindings, because the player's data is handed in and can outlive the view.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Reactivity;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Screens.Energy;
using Hearthmerge.Game.Screens.Main;

namespace Hearthmerge.Game.Screens.Header;

/// <summary>
/// The header's resource bar: energy with its countdown, coins, gems and total upgrades, each kept in step with
/// the player's value, with a short squeeze whenever that resource arrives.
/// </summary>
public sealed class ResourcesView : ViewBase
{
    public const string OutOfEnergyEvent = "progression.out_of_energy";
    public const float Height = 170f;

    private readonly PlayerData _player;
    private readonly EnergyRegeneration? _regeneration;
    private readonly IAnalytics? _analytics;
    private readonly List<(Reactive<int> Value, Action<int> Listener)> _bindings = new();
    /// <summary>
    /// The scale of each counter as it stood before its first squeeze. Reading it again in
    /// mid-squeeze would take, say, 0.95 for the rest size, and the counter would shrink a little
    /// with each burst.
    /// </summary>
    private readonly Dictionary<Node, Vector2> _restScales = new(ReferenceEqualityComparer.Instance);

    public ResourcesView(PlayerData player, EnergyRegeneration? regeneration = null, SpriteLoader? sprites = null,
        IAnalytics? analytics = null) : base("ResourcesView")
    {
        _player = player ?? throw new ArgumentNullException(nameof(player));
        _regeneration = regeneration;
        _analytics = analytics;
        // Anchored to the full width of the top edge: the zero width in Size adds nothing to the
        // stretch, and the height runs down from the pivot.
        AnchorMin = new Vector2(0, 0);
        AnchorMax = new Vector2(1, 0);
        Pivot = new Vector2(0.5f, 0f);
        Size = new Vector2(0, Height);
        Add(ScreensLook.Box("Bar", ScreensLook.Header, Vector2.Zero)).Stretch();

        // Evenly spaced between the menu and the right edge; the stars' pill holds three digits clear of its icon.
        MenuButton = Add(ScreensLook.Placed(ScreensLook.TextButton("MenuButton", "\u2261", ScreensLook.Button, new Vector2(120, 120), out var menuMark), new Vector2(80, 85)));
        // The bars sit low and small in a text-sized glyph; drawn larger they fill the button like an icon.
        menuMark.FontSize = 96;
        // The first three counters are 220 wide and centred 236 apart, which leaves gaps of 16:
        // energy spans 166 to 386 and coins 402 to 622. The stars are 190 wide around 969, from
        // 874 to 1064, and keep the same gap after gems, which end at 858.
        EnergyButton = Add(Counter("Energy", ScreensLook.Load(sprites, "resources_0", new(255, 214, 64)), new Vector2(276, 85), out _energyIcon, out _energyText));
        CoinsButton = Add(Counter("Coins", ScreensLook.Load(sprites, "resources_2", new(250, 190, 40)), new Vector2(512, 85), out _coinsIcon, out _coinsText));
        GemsButton = Add(Counter("Gems", ScreensLook.Load(sprites, "resources_1", new(90, 200, 240)), new Vector2(748, 85), out _gemsIcon, out _gemsText));
        StarsCounter = Add(Counter("Stars", ScreensLook.Load(sprites, "Sprites/starSprite", new(255, 204, 51)), new Vector2(969, 85), out _, out _starsText, width: 190));

        // Astride the counter's lower edge, inside the header: the order cards begin right under it.
        EnergyTimerBox = EnergyButton.Add(ScreensLook.Box("EnergyTimer", ScreensLook.PanelDark, new Vector2(150, 44)));
        // The button is 100 high around y 85, so its lower edge is at 135. The centred pivot puts
        // the 44-high box at 113 to 157, within the header's 170.
        EnergyTimerBox.AnchorAt(0.5f, 1f);
        EnergyTimerBox.Pivot = new Vector2(0.5f, 0.5f);
        EnergyTimerText = EnergyTimerBox.Add(ScreensLook.Label("EnergyTimerText", "", 30, ScreensLook.Counter, Vector2.Zero));
        EnergyTimerText.Stretch();
        EnergyTimerBox.SetActive(false);
    }

    public Button MenuButton { get; }
    public Button EnergyButton { get; }
    public Button CoinsButton { get; }
    public Button GemsButton { get; }
    /// <summary>
    /// The main screen can move this node into a holder above the popups and back, so it is not at
    /// all times a child of this view.
    /// </summary>
    public Node StarsCounter { get; }
    public Node EnergyTimerBox { get; }
    public TextLabel EnergyTimerText { get; }

    private readonly Image _energyIcon;
    private readonly Image _coinsIcon;
    private readonly Image _gemsIcon;
    private readonly TextLabel _energyText;
    private readonly TextLabel _coinsText;
    private readonly TextLabel _gemsText;
    private readonly TextLabel _starsText;

    public Node EnergyIcon => _energyIcon;
    public Node CoinsIcon => _coinsIcon;
    public Node GemsIcon => _gemsIcon;
    public string EnergyText => _energyText.Text;
    public string CoinsText => _coinsText.Text;
    public string GemsText => _gemsText.Text;
    public string StarsText => _starsText.Text;

    public override void Initialize()
    {
        ViewModel.Register(this);
        MoveOldStars();
        var resources = _player.PlayerResources;
        Bind(resources.Energy, _energyText);
        Bind(resources.Gems, _gemsText);
        // Coins are kept in Tokens; the stars counter shows TotalUpgrades, not the old Stars
        // value.
        Bind(resources.Tokens, _coinsText);
        Bind(resources.TotalUpgrades, _starsText);

        EnergyButton.OnClick.RemoveAllListeners();
        EnergyButton.OnClick.AddListener(OpenOutOfEnergy);
        CoinsButton.OnClick.RemoveAllListeners();
        CoinsButton.OnClick.AddListener(() => (ViewModel.Find("OutOfCoinsView") as PopupViewBase)?.Show());
        MenuButton.OnClick.RemoveAllListeners();
        MenuButton.OnClick.AddListener(() => (ViewModel.Find("MenuView") as PopupViewBase)?.Show());
        Signal.Subscribe<CollectResourcesSignal>(OnCollectResources);
    }

    public void OpenOutOfEnergy()
    {
        (ViewModel.Find(nameof(OutOfEnergyView)) as PopupViewBase)?.Show();
        _analytics?.SetEventWithNoParameters(OutOfEnergyEvent);
    }

    /// <summary>The squeeze of a counter; other names than the four resources squeeze nothing.</summary>
    public Node? PulseTarget(string resource) => resource switch
    {
        CollectResourcesSignal.Energy => EnergyButton,
        CollectResourcesSignal.Gems => GemsButton,
        CollectResourcesSignal.Coins => CoinsButton,
        CollectResourcesSignal.Stars => StarsCounter,
        _ => null,
    };

    public void OnCollectResources(CollectResourcesSignal signal)
    {
        // A counter outside a tree has no host to run tweens, so the signal is dropped, as it is
        // for an unknown resource name.
        if (PulseTarget(signal.Resource) is not { } target || target.Tree == null) return;
        // Bursts arrive faster than a squeeze lasts: restart from the rest scale instead of fighting over it.
        if (!_restScales.TryGetValue(target, out var rest)) _restScales[target] = rest = target.Scale;
        target.KillTweens();
        var tweens = target.Tree.Host.Tweens;
        // Down to 0.9 of the rest scale and back, 0.15 seconds each way. Bound to the view's
        // Lifetime so that it does not go on after the view.
        tweens.Sequence()
            .Append(target.ScaleTo(rest * 0.9f, 0.15f).SetEase(Ease.OutSine))
            .Append(target.ScaleTo(rest, 0.15f).SetEase(Ease.OutSine))
            .SetTarget(target)
            .BindTo(Lifetime);
    }

    protected override void OnUpdate(float deltaTime)
    {
        // Without a regeneration the timer box stays hidden, as the constructor left it.
        if (_regeneration == null) return;
        bool show = _regeneration.ShowsCountdown;
        if (EnergyTimerBox.ActiveSelf != show) EnergyTimerBox.SetActive(show);
        if (show) EnergyTimerText.Text = _regeneration.CountdownText;
    }

    protected override void OnDestroy()
    {
        foreach (var (value, listener) in _bindings) value.RemoveListener(listener);
        _bindings.Clear();
        // A view that was never injected has subscribed to nothing and has no bus to leave.
        if (IsInjected) Signal.Unsubscribe<CollectResourcesSignal>(OnCollectResources);
    }

    /// <summary>Old saves counted coins as stars; they move over once, leaving -1 behind.</summary>
    private void MoveOldStars()
    {
        var resources = _player.PlayerResources;
        if (resources.Stars.Value == -1) return;
        // With 40 stars and 10 tokens this leaves 50 tokens and -1 stars, and the next run returns
        // above. Zero stars add nothing but are marked too.
        resources.Tokens.Value += resources.Stars.Value;
        resources.Stars.Value = -1;
    }

    private void Bind(Reactive<int> value, TextLabel label)
    {
        void Show(int v) => label.Text = v.ToString(CultureInfo.InvariantCulture);
        Show(value.Value);
        value.AddListener(Show);
        // Both conversions of Show have the same method and closure, so the delegate kept here
        // equals the one added above and can be used to remove it.
        _bindings.Add((value, Show));
    }

    private static Button Counter(string name, Engine.Assets.Sprite icon, Vector2 centre, out Image iconImage, out TextLabel text, float width = 220)
    {
        var button = ScreensLook.Placed(new Button(name + "Button") { Size = new Vector2(width, 100) }, centre);
        var face = button.Add(ScreensLook.Box(name + "Face", new Engine.Core.Color(0, 0, 0, 90), Vector2.Zero));
        face.Stretch();
        button.TargetGraphic = face;
        iconImage = button.Add(new Image(icon, name + "Icon") { Size = new Vector2(90, 90), PreserveAspect = true });
        iconImage.AnchorAt(0f, 0.5f);
        // The icon takes 90 units at the left and the text gets the rest at the right: 130 of 220,
        // or 100 of the 190 for stars.
        text = button.Add(ScreensLook.Label(name + "Text", "0", 52, ScreensLook.Counter, new Vector2(width - 90, 90)));
        text.AnchorAt(1f, 0.5f);
        return button;
    }
}
