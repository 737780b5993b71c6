namespace Hearthmerge.Platform.Notifications;

/// <summary>The local-notification service as the game uses it: schedule, cancel, and clear the shown ones.</summary>
public interface ILocalNotifications
{
    bool IsInitialized { get; }

    IReadOnlyList<LocalNotification> Scheduled { get; }

    /// <summary>Schedules <paramref name="notification"/>, replacing one with its id; false when none can be made.</summary>
    bool Schedule(LocalNotification notification);

    void CancelAllScheduled();

    void RemoveAllDisplayed();

    void RemoveDisplayed(IEnumerable<int> ids);

    /// <summary>Delivers every notification whose moment has come.</summary>
    void Update();
}
