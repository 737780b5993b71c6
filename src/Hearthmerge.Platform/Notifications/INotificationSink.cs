namespace Hearthmerge.Platform.Notifications;

/// <summary>Where a due notification is shown: the desktop's notification service.</summary>
public interface INotificationSink
{
    /// <summary>Shows the notification; without a service it is logged and skipped.</summary>
    void Show(LocalNotification notification);

    /// <summary>Takes a shown notification off the screen; an id never shown is ignored.</summary>
    void Close(int id);
}
