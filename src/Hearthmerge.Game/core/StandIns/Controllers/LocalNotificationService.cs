namespace Hearthmerge.Game.Core.StandIns.Controllers;

/// <summary>The local-notification service of the game scene; the online services fill it in.</summary>
public sealed class LocalNotificationService
{
}
