/*
 * Builds the event card's whole node tree in the constructor and leaves it hidden until other code
 * activates it. Initialize then records the resting scale and registers the card with the view
 * model, and it has to run before the first card punch, which reads that scale. From then on the
 * card is passive: callers push in the timer text, progress and reward picture, and attach their
 * own handlers to the two exposed buttons. The two punch animations run as tweens on the tree's
 * host, one on the coin picture and one on the card itself, and only the card's reports back,
 * through LayoutChanged.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Tweens;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Shop;
using Hearthmerge.Game.Progression;

namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>
/// The coins event's card at the head of the order row: points towards the next reward, that reward's
/// picture, the time left, and a collect button while a reward waits. The card itself opens the event.
/// </summary>
public sealed class CoinsEventView : ViewBase
{
    public static readonly Vector2 CardSize = new(330f, 270f);
    public static readonly Vector2 RestingScale = new(0.92f, 0.92f);
    public const float CoinPunchScale = 1.3f;
    public const float CoinPunchSeconds = 0.15f;
    public const float CardPunchDelay = 0.1f;
    public const float CardPunchUpSeconds = 0.15f;
    public const float CardPunchDownSeconds = 0.1f;
    private static readonly Color Face = new(255, 226, 140);

    private readonly TextLabel _progressText;
    private readonly TextLabel _timerText;
    /// <summary>
    /// The scale a card punch starts from and returns to. It is zero until Initialize copies it, so
    /// a punch played earlier would shrink the card to nothing.
    /// </summary>
    private Vector2 _scale;

    public CoinsEventView(Sprite? coin = null) : base(nameof(CoinsEventView))
    {
        Size = CardSize;
        Scale = RestingScale;
        // Shapes of the order cards, so the row's art dresses this card as it does theirs.
        Add(Look.Box("Background", Look.Panel, Vector2.Zero)).Stretch();
        var ribbon = Add(Look.Box("Panel", Face, new Vector2(290, 50)));
        ribbon.AnchorMin = ribbon.AnchorMax = new Vector2(0.5f, 0f);
        ribbon.Position = new Vector2(0, 36);
        // Ribbon, title, pictures, bar and timer all give up raycasts, so a press on them is left
        // to the button stretched over the card.
        ribbon.RaycastTarget = false;
        var title = ribbon.Add(OffersLook.Label("Title", "Coins Event", 32, OffersLook.PanelDark, new Vector2(290, 50)));
        title.Stretch();
        title.RaycastTarget = false;
        // The whole card opens the event; it shows nothing of its own.
        OpenEventButton = Add(new Button("OpenEventButton"));
        OpenEventButton.Stretch();
        // The button has no picture, so this transparent box, stretched with it, gives it a
        // graphic to be pressed on.
        var hit = OpenEventButton.Add(Look.Box("Hit", Color.Transparent, Vector2.Zero));
        hit.Stretch();
        OpenEventButton.TargetGraphic = hit;

        CoinsIcon = Add(new Image(coin ?? OffersLook.Square, "CoinsIcon") { Size = new Vector2(70, 70), PreserveAspect = true });
        // Only the fallback square is tinted gold; a supplied coin sprite keeps its own colours.
        if (coin == null) CoinsIcon.Color = OffersLook.Gold;
        CoinsIcon.AnchorMin = CoinsIcon.AnchorMax = new Vector2(0f, 0f);
        CoinsIcon.Position = new Vector2(56, 108);
        CoinsIcon.RaycastTarget = false;

        IconRewards = Add(new Image(OffersLook.Square, "IconRewards") { Size = new Vector2(90, 90), PreserveAspect = true });
        IconRewards.AnchorMin = IconRewards.AnchorMax = new Vector2(1f, 0f);
        IconRewards.Position = new Vector2(-60, 105);
        IconRewards.RaycastTarget = false;

        var bar = Add(new Engine.Nodes.Node("ProgressBar") { Size = new Vector2(290, 40) });
        bar.AnchorMin = bar.AnchorMax = new Vector2(0.5f, 0f);
        bar.Position = new Vector2(0, 172);
        bar.Add(Look.Box("Back", Look.PanelDark, Vector2.Zero)).Stretch();
        // A slider used purely as a gauge: it moves in whole points and cannot be dragged, so only
        // SetProgress changes it.
        ProgressBar = bar.Add(new Slider("Slider") { WholeNumbers = true, Interactable = false, RaycastTarget = false });
        ProgressBar.Stretch();
        ProgressBar.Fill = ProgressBar.Add(Look.Box("Fill", Look.StarOn, Vector2.Zero));
        _progressText = bar.Add(OffersLook.Label("ProgressText", "", 28, Color.White, bar.Size));
        _progressText.Stretch();
        _progressText.OutlineWidth = 2f;
        _progressText.OutlineColor = Look.PanelDark;
        _progressText.RaycastTarget = false;

        // Inside the card's rounded rim, and clear of the collect button beside it.
        var timerBack = Add(Look.Box("TimerPlate", new Color(70, 130, 200), new Vector2(150, 40)));
        timerBack.AnchorMin = timerBack.AnchorMax = new Vector2(0f, 1f);
        timerBack.Position = new Vector2(96, -42);
        timerBack.RaycastTarget = false;
        _timerText = timerBack.Add(OffersLook.Label("TimerText", "", 26, Color.White, timerBack.Size));
        _timerText.Stretch();
        _timerText.RaycastTarget = false;

        CompleteButton = Add(Look.TextButton("CompleteButton", "Collect", Look.Available, new Vector2(130, 52), out _, out _));
        CompleteButton.AnchorMin = CompleteButton.AnchorMax = new Vector2(1f, 1f);
        CompleteButton.Position = new Vector2(-92, -42);
        // Collect starts hidden and nothing in this class shows it; whoever tracks the rewards
        // switches it on and off.
        CompleteButton.SetActive(false);
        SetActive(false);
    }

    public Button CompleteButton { get; }
    public Button OpenEventButton { get; }
    public Slider ProgressBar { get; }
    public Image CoinsIcon { get; }
    public Image IconRewards { get; }
    public string ProgressText => _progressText.Text;
    public string TimerText => _timerText.Text;

    /// <summary>Asked after a punch, so the row lays the card out again at its resting size.</summary>
    public Action? LayoutChanged { get; set; }

    public override void Initialize()
    {
        // Taken here rather than in the constructor, so a scale set between the two becomes the
        // resting one. Calling this in the middle of a punch would record a half-swollen size as
        // resting.
        _scale = Scale;
        ViewModel.Register(this);
    }

    public void SetTimer(string text) => _timerText.Text = text;

    /// <summary>
    /// The bar is clamped but the text is not: 120 of 100 fills the bar at 100 and still reads
    /// "120/100". A negative max gives the bar an empty range of 0 to 0.
    /// </summary>
    public void SetProgress(int value, int max)
    {
        // The range is set before the value, so the new value is never measured against the
        // previous milestone's max.
        ProgressBar.Max = Math.Max(0, max);
        ProgressBar.Value = Math.Clamp(value, 0, Math.Max(0, max));
        _progressText.Text = string.Format(CultureInfo.InvariantCulture, "{0}/{1}", value, max);
    }

    /// <summary>
    /// With no sprite the plain square stands in, so the picture is never left empty.
    /// </summary>
    public void SetReward(Sprite? sprite) => IconRewards.Sprite = sprite ?? OffersLook.Square;

    /// <summary>Coins arrived: the coin jumps and settles.</summary>
    public void PlayCoinPunchAnimation()
    {
        // Outside a tree there is no tween host, so the punch is dropped rather than kept for
        // later.
        if (Tree == null) return;
        // Coins can arrive faster than the 0.3 seconds a punch takes. Ending the old one stops two
        // sequences writing the same scale; the new one sets out from wherever the coin stands and
        // still settles at 1.
        CoinsIcon.KillTweens();
        var tweens = Tree.Host.Tweens;
        tweens.Sequence()
            .Append(tweens.To(() => CoinsIcon.Scale.X, v => CoinsIcon.Scale = new Vector2(v), CoinPunchScale, CoinPunchSeconds).SetEase(Ease.OutSine))
            .Append(tweens.To(() => CoinsIcon.Scale.X, v => CoinsIcon.Scale = new Vector2(v), 1f, CoinPunchSeconds).SetEase(Ease.InSine))
            .SetTarget(CoinsIcon)
            .BindTo(CoinsIcon.Lifetime);
    }

    /// <summary>A milestone filled: the card swells to full size and back to its resting size.</summary>
    public void PlayCardPunchAnimation()
    {
        // A punch asked for outside a tree is skipped entirely, and LayoutChanged is not called
        // for it.
        if (Tree == null) return;
        this.KillTweens();
        // An interrupted punch may have left the card part swollen, so it goes back to rest first
        // and each punch makes the same movement.
        Scale = _scale;
        var tweens = Tree.Host.Tweens;
        // Waits 0.1 seconds, grows from 0.92 to 1 in 0.15 and shrinks back in 0.1, about 0.35 in
        // all. The callback comes last, so the row measures the card at its resting size, and it
        // reads LayoutChanged only then, so a handler set during the punch is still called.
        tweens.Sequence()
            .AppendInterval(CardPunchDelay)
            .Append(tweens.To(() => Scale, v => Scale = v, Vector2.One, CardPunchUpSeconds).SetEase(Ease.InSine))
            .Append(tweens.To(() => Scale, v => Scale = v, _scale, CardPunchDownSeconds).SetEase(Ease.OutSine))
            .AppendCallback(() => LayoutChanged?.Invoke())
            .SetRealTime()
            .SetTarget(this)
            .BindTo(Lifetime);
    }
}
