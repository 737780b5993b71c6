/*
 * Checks FreedesktopNotificationSink over D-Bus, from a scheduled notification to the call the
 * desktop receives, and its behaviour when the service or the whole bus is missing. The full case
 * chains a manual clock, DesktopNotifications, the sink, a private bus and the fake server.
 * Sending goes on in the background, so tests wait on sink.Idle or on the server's collections
 * before asserting.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Platform.Notifications;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Platform.Notifications;

/// <summary>Delivery through a real session bus that the test starts, with a notification server of its own.</summary>
public sealed class FreedesktopNotificationSinkTests
{
    /// <summary>
    /// Upper limit for waits on background delivery; a passing run continues as soon as the result
    /// arrives.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);
    private readonly MemoryLogSink _logSink = new();
    private readonly Log _log;

    public FreedesktopNotificationSinkTests() => _log = new Log(LogLevel.Debug, _logSink);

    [NeedsSessionBusFact]
    public async Task A_due_notification_is_shown_by_the_desktop_service_and_taken_off_again_on_return()
    {
        // The null-forgiving mark holds because the attribute skips this test when no daemon is
        // found. Disposal runs in reverse order, so the sink and server close before their bus
        // stops.
        using var bus = SessionBus.Start(SessionBus.DaemonPath()!);
        using var server = await FakeNotificationServer.StartAsync(bus.Address);
        using var sink = new FreedesktopNotificationSink(bus.Address, _log);
        var clock = new ManualWallClock();
        var service = new DesktopNotifications(clock, sink, _log);

        service.Schedule(new LocalNotification(100, "⚡ Energy Refilled", "All your energy is refilled! Let’s Play!", clock.UtcNow.AddSeconds(2400)));
        service.Update();
        // Letting the sink finish its work first keeps the empty check from passing merely because
        // it looked too early.
        await sink.Idle;
        Assert.Empty(server.Shown);

        // The clock lands exactly on the due time, so this also pins that a notification is due at
        // its moment and not only after it.
        clock.UtcNow = clock.UtcNow.AddSeconds(2400);
        service.Update();
        Assert.True(server.Shown.TryTake(out var shown, Patience), "the service heard no Notify call");
        Assert.Equal(("Hearthmerge", "large_icon", "⚡ Energy Refilled", "All your energy is refilled! Let’s Play!"),
            (shown.App, shown.Icon, shown.Title, shown.Body));

        service.RemoveDisplayed([100]);
        Assert.True(server.Closed.TryTake(out uint closed, Patience), "the service heard no CloseNotification call");
        // The game removes by its own id, 100, while the server must be given the id it returned
        // from Notify, so the sink has to remember the pairing.
        Assert.Equal(shown.Id, closed);
    }

    [NeedsSessionBusFact]
    public async Task Without_a_notification_service_on_the_bus_a_notification_is_logged_and_skipped()
    {
        using var bus = SessionBus.Start(SessionBus.DaemonPath()!);
        using var sink = new FreedesktopNotificationSink(bus.Address, _log);

        sink.Show(new LocalNotification(400, "t", "b", DateTimeOffset.UnixEpoch));
        // Closing a notification that never reached a desktop must not upset the sink.
        sink.Close(400);
        await sink.Idle.WaitAsync(Patience);

        Assert.Contains(_logSink.Entries.Select(e => e.Message), m => m.StartsWith("Notification 400 not shown: no notification service", StringComparison.Ordinal));
    }

    [Fact]
    public async Task Without_a_session_bus_a_notification_is_logged_and_skipped()
    {
        // The random name points at a socket nobody created, so connecting fails. No daemon is
        // needed, which is why this is a plain Fact.
        string missing = "unix:path=" + Path.Combine(Path.GetTempPath(), "hm-no-bus-" + Guid.NewGuid().ToString("N"));
        using var sink = new FreedesktopNotificationSink(missing, _log);

        sink.Show(new LocalNotification(101, "t", "b", DateTimeOffset.UnixEpoch));
        await sink.Idle.WaitAsync(Patience);

        Assert.Contains(_logSink.Entries.Select(e => e.Message), m => m == "Notification 101 not shown: no session bus");
    }
}
