/*
 * Plays the desktop's notification service on a bus, so the real sink can be tested end to end.
 * StartAsync connects, registers the handler and claims the service name; HandleMethodAsync then
 * answers incoming calls and records them in Shown and Closed. Tests take from those collections
 * with a timeout, since calls arrive independently of the test's own flow.
 */
using System.Collections.Concurrent;
using Hearthmerge.Platform.Notifications;
using Tmds.DBus.Protocol;

namespace Hearthmerge.Tests.Platform.Notifications;

/// <summary>The notification service of a desktop, as small as the game needs: it keeps what it was asked.</summary>
internal sealed class FakeNotificationServer : IPathMethodHandler, IDisposable
{
    private readonly DBusConnection _connection;
    /// <summary>
    /// Incremented before use, so the first new notification gets id 41.
    /// </summary>
    private uint _next = 40;

    private FakeNotificationServer(DBusConnection connection) => _connection = connection;

    public BlockingCollection<(uint Id, string App, string Icon, string Title, string Body)> Shown { get; } = new();
    public BlockingCollection<uint> Closed { get; } = new();

    public string Path => FreedesktopNotificationSink.ObjectPath;
    public bool HandlesChildPaths => false;

    public static async Task<FakeNotificationServer> StartAsync(string address)
    {
        var connection = new DBusConnection(address);
        await connection.ConnectAsync();
        var server = new FakeNotificationServer(connection);
        // The handler is in place before the name is claimed, so a client that finds the service
        // by name also finds something to answer it.
        connection.AddMethodHandler(server);
        await connection.RequestNameAsync(FreedesktopNotificationSink.Service);
        return server;
    }

    public ValueTask HandleMethodAsync(MethodContext context)
    {
        var request = context.Request;
        // The same constant serves as bus name and interface name.
        if (request.InterfaceAsString != FreedesktopNotificationSink.Service)
        {
            context.ReplyUnknownMethodError();
            return ValueTask.CompletedTask;
        }
        var reader = request.GetBodyReader();
        switch (request.MemberAsString)
        {
            case "Notify":
            {
                // The reader moves forward through the message, so the arguments must be read in
                // the order of the Notify signature. The last three, actions, hints and timeout,
                // are read and dropped.
                string app = reader.ReadString();
                uint replaces = reader.ReadUInt32();
                string icon = reader.ReadString();
                string title = reader.ReadString();
                string body = reader.ReadString();
                reader.ReadArrayOfString();
                reader.ReadDictionaryOfStringToVariantValue();
                reader.ReadInt32();
                // A nonzero replaces id is kept, as when a client updates notification 41; zero
                // draws a new id.
                uint id = replaces != 0 ? replaces : Interlocked.Increment(ref _next);
                using (var writer = context.CreateReplyWriter("u"))
                {
                    writer.WriteUInt32(id);
                    context.Reply(writer.CreateMessage());
                }
                // Recorded after the reply, so a test that sees the entry knows the answer has
                // already been handed to the connection.
                Shown.Add((id, app, icon, title, body));
                break;
            }
            case "CloseNotification":
            {
                uint id = reader.ReadUInt32();
                // A null signature makes an empty reply, which still tells the caller that the
                // call is done.
                using (var writer = context.CreateReplyWriter(null))
                    context.Reply(writer.CreateMessage());
                Closed.Add(id);
                break;
            }
            default:
                context.ReplyUnknownMethodError();
                break;
        }
        return ValueTask.CompletedTask;
    }

    public void Dispose() => _connection.Dispose();
}
