/*
 * Holds scheduled notifications in a list and hands each to the sink on the first Update call at
 * or after its DeliverAt. There is no timer here, so delivery depends on Update being called
 * regularly. Delivery moves the id out of the list and into the displayed set, which decides what
 * the two remove methods ask the sink to close. Neither collection is locked, so the calls belong
 * on one thread.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Platform.Notifications;

/// <summary>
/// Local notifications on the desktop: kept in memory while the game runs and handed to the desktop's notification
/// service when their moment comes. A closed game delivers nothing, since nothing here outlives the process.
/// </summary>
public sealed class DesktopNotifications : ILocalNotifications
{
    public const string ChannelId = "crypto_1";
    public const string ChannelName = "Default Game Channel";
    public const string ChannelDescription = "Generic notifications";

    private readonly IWallClock _clock;
    private readonly INotificationSink _sink;
    private readonly ILog? _log;
    private readonly List<LocalNotification> _scheduled = new();
    private readonly HashSet<int> _displayed = new();

    public DesktopNotifications(IWallClock clock, INotificationSink sink, ILog? log = null)
    {
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _sink = sink ?? throw new ArgumentNullException(nameof(sink));
        _log = log;
        _log?.Info($"Notifications: channel {ChannelId} \"{ChannelName}\" ({ChannelDescription})");
    }

    public bool IsInitialized => true;

    public IReadOnlyList<LocalNotification> Scheduled => _scheduled;

    public IReadOnlyCollection<int> Displayed => _displayed;

    public bool Schedule(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        // Dropping the old entry first keeps at most one pending entry per id.
        _scheduled.RemoveAll(n => n.Id == notification.Id);
        _scheduled.Add(notification);
        return true;
    }

    public void CancelAllScheduled() => _scheduled.Clear();

    public void RemoveAllDisplayed()
    {
        foreach (int id in _displayed) _sink.Close(id);
        _displayed.Clear();
    }

    public void RemoveDisplayed(IEnumerable<int> ids)
    {
        ArgumentNullException.ThrowIfNull(ids);
        foreach (int id in ids)
        {
            if (_displayed.Remove(id)) _sink.Close(id);
        }
    }

    public void Update()
    {
        if (_scheduled.Count == 0) return;
        var now = _clock.UtcNow;
        for (int i = 0; i < _scheduled.Count; i++)
        {
            var due = _scheduled[i];
            if (due.DeliverAt > now) continue;
            // Stepping the index back keeps the next entry from being skipped: with entries 0 and
            // 1 both due, removing 0 shifts the other down to 0, and i goes to -1 and back to 0.
            _scheduled.RemoveAt(i--);
            _displayed.Add(due.Id);
            _sink.Show(due);
        }
    }
}
