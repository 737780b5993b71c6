using Hearthmerge.Game.Core.Views;

namespace Hearthmerge.Game.Offers.Badges;

/// <summary>The left-hand column, where the events put their badges; the main screen moves it as a whole.</summary>
public sealed class BadgeEvents : ViewBase
{
    public BadgeEvents() : base(nameof(BadgeEvents)) => Stretch();

    public override void Initialize() => ViewModel.Register(this);
}
