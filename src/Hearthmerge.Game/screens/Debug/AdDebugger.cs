/*
 * Draws a full-screen view of the rewarded and interstitial ad units and lets the tester act on
 * them. The constructor builds the labels and buttons and leaves the view hidden until Open is
 * called. Each button changes the units and then calls Refresh, which rebuilds the texts from the
 * units' current state; OnUpdate calls it too, so the view keeps no copy of that state.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Platform.Ads;

namespace Hearthmerge.Game.Screens.Debug;

/// <summary>
/// The ad units as the ad service sees them: each unit's id, whether an ad is loaded, the failed loads in a
/// row; a load on demand, and the simulated units' fill switched off to try the no-ad paths.
/// </summary>
public sealed class AdDebugger : Node
{
    /// <summary>
    /// Null means there is no ad service: the view still opens, Refresh shows fixed texts and the
    /// buttons have nothing to act on.
    /// </summary>
    private readonly RewardedAdsHelper? _ads;
    private readonly TextLabel _state;
    private readonly Button _load;
    private readonly Button _fill;
    private readonly TextLabel _fillText;
    private readonly Button _close;

    public AdDebugger(RewardedAdsHelper? ads) : base(nameof(AdDebugger))
    {
        _ads = ads;
        Stretch();
        var back = Add(ScreensLook.Box("Shade", new Color(20, 20, 26, 250), Vector2.Zero));
        back.Stretch();
        // The shade takes presses itself, so they do not fall through to the controls lying behind
        // this view.
        back.RaycastTarget = true;
        Add(ScreensLook.Label("Title", "Ad debugger", 52, ScreensLook.Counter, new Vector2(800, 80))).Position = new Vector2(0, -600);
        _state = Add(ScreensLook.Label("State", "", 32, ScreensLook.Counter, new Vector2(900, 500)));
        _state.Position = new Vector2(0, -250);
        _load = Add(ScreensLook.TextButton("LoadAds", "Load both", ScreensLook.Button, new Vector2(300, 100), out _));
        _load.Position = new Vector2(-320, 150);
        _fill = Add(ScreensLook.TextButton("Fill", "", ScreensLook.Button, new Vector2(300, 100), out _fillText));
        _fill.Position = new Vector2(0, 150);
        _close = Add(ScreensLook.TextButton("Close", "Close", ScreensLook.Accent, new Vector2(300, 100), out _));
        _close.Position = new Vector2(320, 150);
        _load.OnClick.AddListener(() =>
        {
            _ads?.Rewarded.Load();
            _ads?.Interstitial.Load();
            Refresh();
        });
        _fill.OnClick.AddListener(() =>
        {
            // Each simulated unit is flipped from its own setting, and units of other types are
            // left alone.
            foreach (var unit in Simulated()) unit.AdsEnabled = !unit.AdsEnabled;
            Refresh();
        });
        _close.OnClick.AddListener(() => SetActive(false));
        SetActive(false);
    }

    public string StateText => _state.Text;
    public Button CloseButton => _close;
    public Button FillButton => _fill;

    public void Open()
    {
        SetActive(true);
        Refresh();
    }

    /// <summary>
    /// Polling picks up a load that ends, or fails, after the button press that started it.
    /// </summary>
    protected override void OnUpdate(float deltaTime) => Refresh();

    /// <summary>
    /// Filters by runtime type, so the result holds two, one or no units depending on what the ad
    /// service was built with.
    /// </summary>
    private IEnumerable<SimulatedAdUnit> Simulated() =>
        _ads == null ? [] : new[] { _ads.Rewarded, _ads.Interstitial }.OfType<SimulatedAdUnit>();

    private void Refresh()
    {
        if (_ads == null)
        {
            _state.Text = "No ad service in this game.";
            _fillText.Text = "Fill: -";
            return;
        }
        _state.Text = string.Create(CultureInfo.InvariantCulture,
            $"Rewarded {_ads.Rewarded.UnitId}\nloaded: {Yes(_ads.Rewarded.IsLoaded)}, failed loads: {_ads.RewardedRetryAttempt}\n\n"
            + $"Interstitial {_ads.Interstitial.UnitId}\nloaded: {Yes(_ads.Interstitial.IsLoaded)}, failed loads: {_ads.RetryAttempt}");
        var units = Simulated().ToList();
        // "on" needs every simulated unit to have fill; one on and one off reads "off". With no
        // simulated unit there is nothing to switch, hence the dash.
        _fillText.Text = units.Count == 0 ? "Fill: -" : "Fill: " + (units.All(u => u.AdsEnabled) ? "on" : "off");
    }

    private static string Yes(bool value) => value ? "yes" : "no";
}
