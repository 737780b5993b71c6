/*
 * Names the kinds of Reward; the explicit numbers keep any numerically stored value stable if
 * members are reordered.
 */
namespace Hearthmerge.Game.Data.Content;

public enum RewardType
{
    DesignStars = 0,
    Energy = 1,
    Gems = 2,
}
