/*
 * Plays one gain as a slide, a flight of gem icons and a count. Show takes the counts and start
 * point from its setting, slides the panel in unless it is already active, and hands over to
 * FlyThenCount, which fires the flight and counts once the icons land. Each Show opens a new child
 * lifetime in _run and ends the one before it, so steps left from an earlier gain cannot touch the
 * label.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scheduling;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.PiggyBank;

/// <summary>
/// The small panel that slides in at a gain: gems fly from the order's card to it and its count goes up,
/// then it slides out. A gain while it shows flies and counts again without sliding.
/// </summary>
public sealed class PiggyBankCollectPopup : PopupViewBase
{
    /// <summary>
    /// Further left than the panel's own width of 300, so it clears its resting place by 100.
    /// </summary>
    public const float OutX = -400f;
    public const float SlideDuration = 0.45f;
    public const float CountDuration = 0.3f;
    public const float HideDelay = 1.2f;
    public static readonly Vector2 PanelSize = new(300, 120);

    private readonly SpriteLoader? _sprites;
    private readonly Engine.Nodes.Node _piggyPanel;
    private readonly TextLabel _labelText;
    private Engine.Core.Lifetime? _run;

    public PiggyBankCollectPopup(SpriteLoader? sprites) : base(nameof(PiggyBankCollectPopup))
    {
        _sprites = sprites;
        Size = PanelSize;
        _piggyPanel = Add(OffersLook.Box("PiggyPanel", new Color(255, 244, 214), PanelSize));
        var icon = _piggyPanel.Add(new Image(OffersLook.Square, "Piggy") { Size = new Vector2(100, 100), PreserveAspect = true });
        icon.AnchorMin = icon.AnchorMax = new Vector2(0f, 0.5f);
        icon.Position = new Vector2(65, 0);
        if (sprites != null) icon.Sprite = sprites.Load(PiggyBankBadge.Icon);
        _labelText = _piggyPanel.Add(OffersLook.Label("Label", "", 44, OffersLook.PanelDark, new Vector2(180, 100)));
        _labelText.AnchorMin = _labelText.AnchorMax = new Vector2(1f, 0.5f);
        _labelText.Position = new Vector2(-100, 0);
        SetActive(false);
    }

    public string LabelText => _labelText.Text;
    public Vector2 LabelPosition => _labelText.CanvasCenter;

    /// <summary>
    /// The controller plays a sound of its own for each gain.
    /// </summary>
    public override bool PlaySound => false;

    public override void Initialize() => PopupViewModel.Register(this);

    protected override void OnDestroy() => _run?.End();

    public override void Show(IPopUpSetting setting)
    {
        ArgumentNullException.ThrowIfNull(setting);
        if (setting is not PiggyBankCollectPopUpSetting gain) return;
        // Must be read before SetActive(true) below, after which it would be true for a fresh
        // panel too.
        bool showing = ActiveSelf;
        SetLabel(gain.FromGems);
        SetActive(true);
        base.Show(new QueuePopupSettings(false, gain.PopupOrder));
        // A panel the pointer cannot hit: the order row under it stays in play.
        BlocksRaycasts = false;
        _run?.End();
        _run = Lifetime.CreateChild("gain");
        var run = _run;
        if (showing)
        {
            // A slide may still be moving the panel and would pull it off the resting place set
            // next.
            _piggyPanel.KillTweens();
            _piggyPanel.Position = Vector2.Zero;
            FlyThenCount(gain, run, null);
            return;
        }
        _piggyPanel.Position = new Vector2(OutX, 0);
        _piggyPanel.MoveTo(Vector2.Zero, SlideDuration).OnComplete(() =>
        {
            // The tween is not tied to the run, so a slide that finishes after the run has ended
            // must not start its count.
            if (run.IsEnded) return;
            FlyThenCount(gain, run, () => AsyncProcessor.I?.Delay(HideDelay, Hide, run));
        });
    }

    public override void Hide()
    {
        // Stops the count and drops a waiting delay before the panel leaves.
        _run?.End();
        _run = null;
        _piggyPanel.MoveTo(new Vector2(OutX, 0), SlideDuration).OnComplete(() => SetActive(false));
    }

    private void FlyThenCount(PiggyBankCollectPopUpSetting gain, Engine.Core.Lifetime run, Action? counted)
    {
        void Count() => AsyncProcessor.I?.CountInt(gain.FromGems, gain.ToGems, CountDuration, SetLabel, counted, run);
        // One icon for two gems: gains of 2, 4 and 8 send 1, 2 and 4. A gain cut short by the
        // maximum, such as 299 to 300, or 300 to 300, gives 0 and goes straight to the count.
        int icons = (gain.ToGems - gain.FromGems) / 2;
        if (icons <= 0 || _sprites == null)
        {
            Count();
            return;
        }
        // LabelPosition is read as the signal fires, which is why a sliding panel has to arrive
        // first. The landing callback checks the run itself, since the signal carries no lifetime.
        Signal.Fire(new CollectAnimationSignal(_sprites.Load(GlobalConstants.Sprites.GEM), icons, gain.StartPoint, LabelPosition,
            () => { if (!run.IsEnded) Count(); }, Audio.None, Audio.Collect_hud, 1f));
    }

    private void SetLabel(int gems) => _labelText.Text = gems.ToString(CultureInfo.InvariantCulture);
}
