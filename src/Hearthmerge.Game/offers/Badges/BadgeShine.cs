using Hearthmerge.Engine.Nodes;

namespace Hearthmerge.Game.Offers.Badges;

/// <summary>Gives any badge the column's glint on its own: every six seconds while it is shown, none while hidden.</summary>
public sealed class BadgeShine : Node
{
    private float _untilNext = BadgeOffers.ShinePeriod;

    public BadgeShine() : base("BadgeShine")
    {
        Stretch();
        RaycastTarget = false;
        ClipChildren = true;
        _shine = Add(new ShineEffect());
    }

    private readonly ShineEffect _shine;

    public ShineEffect Shine => _shine;

    protected override void OnEnable() => _untilNext = BadgeOffers.ShinePeriod;

    protected override void OnDisable() => _shine.Stop();

    protected override void OnUpdate(float deltaTime)
    {
        _untilNext -= deltaTime;
        if (_untilNext > 0f) return;
        _untilNext += BadgeOffers.ShinePeriod;
        _shine.Play();
    }
}
