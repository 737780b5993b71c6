namespace Hearthmerge.Platform.Notifications;

/// <summary>One notification to deliver at a moment of the player's clock; the same id replaces an earlier one.</summary>
public sealed record LocalNotification(int Id, string Title, string Body, DateTimeOffset DeliverAt,
    string SmallIcon = LocalNotification.DefaultSmallIcon, string LargeIcon = LocalNotification.DefaultLargeIcon)
{
    public const string DefaultSmallIcon = "small_icon";
    public const string DefaultLargeIcon = "large_icon";
}
