using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Text;
using Hearthmerge.Engine.Widgets;

namespace Hearthmerge.Platform.Ads;

/// <summary>
/// One simulated ad on screen. It takes every pointer hit while it shows and reports its outcome once:
/// watched when the countdown ends, skipped when closed early or torn down with the scene.
/// The countdown runs on real time, so a slowed or paused game does not stretch the ad.
/// </summary>
public sealed class SimulatedAdOverlay : Node
{
    public const string RewardMessage = "Your reward comes when the countdown ends.";
    public const string SkipHint = "Closing early skips the reward.";
    public const string InterstitialMessage = "The game goes on when the countdown ends.";
    public const string InterstitialHint = "You may close it early.";

    private readonly Action<AdOutcome> _onOutcome;
    private readonly TextLabel _countdown;

    public SimulatedAdOverlay(string placement, float seconds, Action<AdOutcome> onOutcome, bool rewarded = true) : base("SimulatedAd")
    {
        _onOutcome = onOutcome ?? throw new ArgumentNullException(nameof(onOutcome));
        SecondsLeft = seconds;
        Placement = placement ?? "";
        Stretch();
        RaycastTarget = true;

        var shade = Add(new Image("Shade") { Color = new Color(10, 10, 16, 235) });
        shade.Stretch();
        var title = Add(Label("Title", "Advertisement", 72f, new Vector2(900, 120)));
        title.Position = new Vector2(0, -220);
        // The placement is for the logs; a player reads what the ad is for and how to get the reward.
        Add(Label("Message", rewarded ? RewardMessage : InterstitialMessage, 40f, new Vector2(900, 60))).Position = new Vector2(0, -120);
        Add(Label("Hint", rewarded ? SkipHint : InterstitialHint, 32f, new Vector2(900, 60))).Position = new Vector2(0, 220);
        _countdown = Add(Label("Countdown", "", 140f, new Vector2(600, 200)));
        _countdown.Position = new Vector2(0, 60);

        CloseButton = Add(new Button("Close") { Size = new Vector2(110, 110) });
        CloseButton.AnchorAt(1f, 0f);
        CloseButton.Position = new Vector2(-90, 90);
        var face = CloseButton.Add(new Image("CloseFace") { Color = new Color(90, 90, 100) });
        face.Stretch();
        CloseButton.Add(Label("CloseText", "X", 60f, new Vector2(110, 110))).Stretch();
        CloseButton.TargetGraphic = face;
        CloseButton.OnClick.AddListener(Close);
        ShowCountdown();
    }

    public string Placement { get; }

    public float SecondsLeft { get; private set; }

    public bool IsFinished { get; private set; }

    public Button CloseButton { get; }

    public string CountdownText => _countdown.Text;

    /// <summary>Closing after the end counts as watched; the countdown normally gets there first.</summary>
    public void Close() => Finish(SecondsLeft > 0f ? AdOutcome.Skipped : AdOutcome.Watched);

    protected override void OnUpdate(float deltaTime)
    {
        if (IsFinished) return;
        SecondsLeft -= Tree?.Host.Clock.UnscaledDeltaTime ?? deltaTime;
        if (SecondsLeft <= 0f)
        {
            SecondsLeft = 0f;
            Finish(AdOutcome.Watched);
            return;
        }
        ShowCountdown();
    }

    protected override void OnDestroy()
    {
        if (!IsFinished) Report(AdOutcome.Skipped);
    }

    private void Finish(AdOutcome outcome)
    {
        if (IsFinished) return;
        Report(outcome);
        Destroy();
    }

    private void Report(AdOutcome outcome)
    {
        IsFinished = true;
        _onOutcome(outcome);
    }

    private void ShowCountdown() =>
        _countdown.Text = ((int)MathF.Ceiling(SecondsLeft)).ToString(CultureInfo.InvariantCulture);

    private static TextLabel Label(string name, string text, float size, Vector2 box) => new(text, name)
    {
        FontSize = size,
        Size = box,
        Color = Color.White,
        HorizontalAlignment = HorizontalTextAlignment.Center,
        VerticalAlignment = VerticalTextAlignment.Middle,
        RaycastTarget = false,
    };
}
