/*
 * Numbers a milestone's four states; a default value reads as Unlocked, not Locked.
 */
namespace Hearthmerge.Game.Offers.CoinsEvent;

public enum MilestoneStatus
{
    Locked = -1,
    Unlocked = 0,
    Completed = 1,
    Failed = 2,
}
