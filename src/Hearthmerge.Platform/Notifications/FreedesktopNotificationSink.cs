/*
 * Turns Show and Close into D-Bus calls that run one after another off the caller's thread. Chain
 * links each call to the task before it, and that order lets a Close find the handle which an
 * earlier Show stored. ShowAsync and CloseAsync share one connection, opened by ConnectAsync on
 * first need and then reused. Dispose does not wait for queued calls, so a caller that wants them
 * answered awaits Idle first.
 */
using System.Collections.Concurrent;
using Hearthmerge.Engine.Logging;
using Tmds.DBus.Protocol;

namespace Hearthmerge.Platform.Notifications;

/// <summary>
/// Shows notifications through the freedesktop notification interface on the session bus. The calls run off the
/// main thread; a missing bus or service costs one log line per notification and nothing else.
/// </summary>
public sealed class FreedesktopNotificationSink : INotificationSink, IDisposable
{
    public const string Service = "org.freedesktop.Notifications";
    public const string ObjectPath = "/org/freedesktop/Notifications";
    public const string AppName = "Hearthmerge";

    private readonly string? _address;
    private readonly ILog? _log;
    /// <summary>
    /// Maps the game's notification ids to the handles the service gave out, which replacing and
    /// closing need.
    /// </summary>
    private readonly ConcurrentDictionary<int, uint> _shown = new();
    private readonly object _sync = new();
    private DBusConnection? _connection;
    private Task _last = Task.CompletedTask;
    private bool _disposed;

    /// <param name="address">The bus address; null takes the session bus of the environment.</param>
    public FreedesktopNotificationSink(string? address = null, ILog? log = null)
    {
        _address = address ?? DBusAddress.Session;
        _log = log;
    }

    /// <summary>Finishes when every call made so far has been answered or given up; for tests and shutdown.</summary>
    public Task Idle => _last;

    public void Show(LocalNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        Chain(() => ShowAsync(notification));
    }

    public void Close(int id) => Chain(() => CloseAsync(id));

    public void Dispose()
    {
        _disposed = true;
        _connection?.Dispose();
    }

    private void Chain(Func<Task> call)
    {
        // Reading the tail and replacing it must be one step, or two callers could link to the
        // same predecessor and run side by side.
        lock (_sync)
        {
            var previous = _last;
            _last = Task.Run(async () =>
            {
                // Awaiting a failed task rethrows its exception and would keep this call from
                // running, which is why the methods below catch the expected bus errors
                // themselves.
                await previous.ConfigureAwait(false);
                await call().ConfigureAwait(false);
            });
        }
    }

    private async Task ShowAsync(LocalNotification notification)
    {
        var connection = await ConnectAsync().ConfigureAwait(false);
        if (connection == null)
        {
            _log?.Info($"Notification {notification.Id} not shown: no session bus");
            return;
        }
        try
        {
            // The service takes 0 as a new notification and another number as the one to replace.
            // The first Show of id 7 sends 0; if the reply is 42, the next Show of id 7 sends 42.
            uint replaces = _shown.TryGetValue(notification.Id, out uint old) ? old : 0;
            uint handle = await connection.CallMethodAsync(NotifyMessage(connection, notification, replaces),
                static (Message m, object? _) => m.GetBodyReader().ReadUInt32()).ConfigureAwait(false);
            _shown[notification.Id] = handle;
            _log?.Info($"Notification {notification.Id} shown");
        }
        catch (Exception e) when (e is DBusExceptionBase or ObjectDisposedException)
        {
            _log?.Info($"Notification {notification.Id} not shown: no notification service ({e.Message})");
        }
    }

    private async Task CloseAsync(int id)
    {
        // The handle is dropped before the call, so an id never shown or already closed ends here
        // without opening a connection, and a later Show of the id starts again from 0.
        if (!_shown.TryRemove(id, out uint handle)) return;
        var connection = await ConnectAsync().ConfigureAwait(false);
        if (connection == null) return;
        try
        {
            await connection.CallMethodAsync(CloseMessage(connection, handle)).ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusExceptionBase or ObjectDisposedException)
        {
            _log?.Info($"Notification {id} not closed: {e.Message}");
        }
    }

    private static MessageBuffer CloseMessage(DBusConnection connection, uint handle)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "CloseNotification", "u");
        writer.WriteUInt32(handle);
        return writer.CreateMessage();
    }

    private static MessageBuffer NotifyMessage(DBusConnection connection, LocalNotification n, uint replaces)
    {
        using var writer = connection.GetMessageWriter();
        // The writes below must keep the order and types of this signature: app name, handle to
        // replace, icon, title, body, actions, hints, timeout. SmallIcon is not sent.
        writer.WriteMethodCallHeader(Service, ObjectPath, Service, "Notify", "susssasa{sv}i");
        writer.WriteString(AppName);
        writer.WriteUInt32(replaces);
        writer.WriteString(n.LargeIcon);
        writer.WriteString(n.Title);
        writer.WriteString(n.Body);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);
        // -1 leaves the display time to the service.
        writer.WriteInt32(-1);
        return writer.CreateMessage();
    }

    private async Task<DBusConnection?> ConnectAsync()
    {
        if (_disposed) return null;
        if (_connection != null) return _connection;
        if (string.IsNullOrEmpty(_address)) return null;
        var connection = new DBusConnection(_address);
        try
        {
            await connection.ConnectAsync().ConfigureAwait(false);
        }
        catch (Exception e) when (e is DBusExceptionBase or IOException or System.Net.Sockets.SocketException or ArgumentException)
        {
            connection.Dispose();
            _log?.Info("Notifications: the session bus refused the connection: " + e.Message);
            return null;
        }
        // Stored only once connected, so a failed attempt leaves the field null and the next call
        // tries again.
        _connection = connection;
        return connection;
    }
}
