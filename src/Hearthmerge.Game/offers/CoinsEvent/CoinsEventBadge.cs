/*
 * Builds the event's badge as one button with a face that takes the press, a timer strip and a
 * dot, all made once in the constructor. Initialize registers it with the view model, where the
 * event controller looks it up by class name. The controller then wires the button, writes the
 * countdown and switches the dot, so the badge itself keeps no event state.
 */
using System.Numerics;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.CoinsEvent;

/// <summary>The coins event's badge in the events' column: its countdown, and a dot while a reward waits.</summary>
public sealed class CoinsEventBadge : ViewBase
{
    private readonly TextLabel _timerText;
    private readonly Image _indicator;

    public CoinsEventBadge() : base(nameof(CoinsEventBadge))
    {
        Size = OfferBadge.BadgeSize;
        Button = Add(new Button("CoinsEventButton") { Size = OfferBadge.BadgeSize });
        var face = Button.Add(OffersLook.Box("Face", OffersLook.Gold, Vector2.Zero));
        face.Stretch();
        Button.TargetGraphic = face;
        var title = face.Add(OffersLook.Label("Title", "Coins\nEvent", 30, OffersLook.PanelDark, new Vector2(150, 90)));
        title.Position = new Vector2(0, -14);
        // The title lies over the face, so it opts out of raycasts and leaves the press to the
        // button.
        title.RaycastTarget = false;
        var back = Add(OffersLook.Box("TimerBack", new Color(60, 44, 36, 220), new Vector2(170, 44)));
        back.AnchorMin = back.AnchorMax = new Vector2(0.5f, 1f);
        back.Position = new Vector2(0, -6);
        back.RaycastTarget = false;
        _timerText = back.Add(OffersLook.Label("Timer", "", 28, Color.White, new Vector2(170, 44)));
        _timerText.Stretch();
        _timerText.RaycastTarget = false;
        _indicator = Add(OffersLook.Box("Indicator", OffersLook.Sale, new Vector2(36, 36)));
        _indicator.AnchorMin = _indicator.AnchorMax = new Vector2(1f, 0f);
        _indicator.Position = new Vector2(-14, 14);
        _indicator.RaycastTarget = false;
        // The dot stays hidden until the controller's UI rebuild finds a reward waiting and calls
        // SetIndicator.
        _indicator.SetActive(false);
    }

    public Button Button { get; }
    public string TimerText => _timerText.Text;
    public bool IndicatorShown => _indicator.ActiveSelf;

    public override void Initialize() => ViewModel.Register(this);

    public void SetTimer(string text) => _timerText.Text = text;

    public void SetIndicator(bool shown) => _indicator.SetActive(shown);
}
