using System.Numerics;

namespace Hearthmerge.Game.Core.Views;

/// <summary>Where flying rewards land: each resource on its own counter of the header, in canvas units.</summary>
public interface IFlyTargets
{
    Vector2 GetEnergyPosition();
    Vector2 GetGemPosition();
    Vector2 GetStarPosition();

    /// <summary>The total-upgrades counter, where a building step's star lands.</summary>
    Vector2 GetTotalStarsPosition();
}
