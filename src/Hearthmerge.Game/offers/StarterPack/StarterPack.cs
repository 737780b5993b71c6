/*
 * Shows the starter pack's countdown on a panel that starts hidden. It keeps no time of its own:
 * Show and Hide switch the panel, and the text changes only when AdTimerTimeLeft is given the
 * seconds left.
 */
using System.Globalization;
using System.Numerics;
using Hearthmerge.Engine.Widgets;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Offers.Badges;
using Hearthmerge.Game.Offers.Shop;

namespace Hearthmerge.Game.Offers.StarterPack;

/// <summary>The starter pack's panel on the village: the time left as "HH:MM:SS", whole hours (24:00:00 at the start).</summary>
public sealed class StarterPack : ViewBase
{
    private readonly TextLabel _timerText;

    public StarterPack() : base(nameof(StarterPack))
    {
        Size = new Vector2(300, 150);
        var back = Add(OffersLook.Box("Back", new Engine.Core.Color(255, 244, 214, 235), Vector2.Zero));
        back.Stretch();
        back.Add(OffersLook.Label("Title", "Starter Pack", 40, OffersLook.PanelDark, new Vector2(300, 60))).Position = new Vector2(0, -35);
        _timerText = back.Add(OffersLook.Label("Timer", "", 44, OffersLook.Sale, new Vector2(300, 60)));
        _timerText.Position = new Vector2(0, 30);
        back.Add(new BadgeShine());
        SetActive(false);
    }

    public string TimerText => _timerText.Text;

    public override void Initialize() => ViewModel.Register(this);

    public void Show() => SetActive(true);

    public void Hide() => SetActive(false);

    public void AdTimerTimeLeft(int seconds)
    {
        // A negative count shows as 00:00:00.
        int s = Math.Max(0, seconds);
        // Hours are not wrapped at a day, so 86400 gives 24:00:00 rather than 00:00:00. For 3725
        // the parts are 1, 62 % 60 = 2 and 5, giving 01:02:05.
        _timerText.Text = string.Format(CultureInfo.InvariantCulture, "{0:00}:{1:00}:{2:00}", s / 3600, s / 60 % 60, s % 60);
    }
}
