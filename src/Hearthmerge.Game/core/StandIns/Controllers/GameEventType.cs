/*
 * Tells which kind of weekly window an EventTimeRange describes; None is -1.
 */
namespace Hearthmerge.Game.Core.StandIns.Controllers;

public enum GameEventType
{
    None = -1,
    CoinsEvent = 0,
    ComingSoonCoinsEvent = 1,
    ComingSoonCoinsEventNotifications = 2,
    CoinsEventNotifications = 3,
    CoinsEventNotificationsStarted = 4,
}
