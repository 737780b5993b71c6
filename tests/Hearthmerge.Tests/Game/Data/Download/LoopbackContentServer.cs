/*
 * Serves version and release files over HTTP from in-memory tables, so download tests need no
 * outside network. One background loop accepts requests in turn; Answer logs each, looks up its
 * body, lets a scripted fault override it and sends the result. Tests fill the tables and faults
 * from their own thread while the loop reads them, hence the concurrent collections. The loop ends
 * when the token is cancelled, by Dispose or after a minute, or when the request limit is reached.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Hearthmerge.Tests.Game.Data.Download;

/// <summary>What the server does with one request for a file.</summary>
public enum Fault
{
    NotFound,
    ServerError,
    /// <summary>
    /// Sent with status 200, so a client can reject it only by looking at the body.
    /// </summary>
    Garbage,
    /// <summary>
    /// The request is kept open without an answer, so it ends by the client's timeout or when the
    /// server is disposed.
    /// </summary>
    Silence,
}

/// <summary>
/// A static content service on 127.0.0.1: version files by path, release files by release id, and scripted
/// faults per file name that are used up before the real file is served. It answers a bounded number of
/// requests and stops by itself after a minute, whatever the test does.
/// </summary>
public sealed class LoopbackContentServer : IDisposable
{
    private const int MaxRequests = 400;

    private readonly HttpListener _listener = new();
    private readonly CancellationTokenSource _stop = new(TimeSpan.FromSeconds(60));
    private readonly ConcurrentDictionary<string, string> _versions = new();
    private readonly ConcurrentDictionary<(string Release, string File), string> _releases = new();
    private readonly ConcurrentDictionary<string, ConcurrentQueue<Fault>> _faults = new();
    private readonly ConcurrentDictionary<string, Fault> _alwaysFaults = new();
    private readonly ConcurrentQueue<string> _requests = new();
    /// <summary>
    /// Contexts left unanswered by Silence, kept so that Dispose can abort their connections.
    /// </summary>
    private readonly ConcurrentBag<HttpListenerContext> _held = new();
    private readonly Task _loop;

    public LoopbackContentServer()
    {
        int port = FreePort();
        Root = $"http://127.0.0.1:{port}";
        // HttpListener requires a prefix to end in a slash, while Root has none so that callers
        // can append "/path".
        _listener.Prefixes.Add(Root + "/");
        _listener.Start();
        // Stopping the listener makes the pending GetContextAsync throw; the loop does not pass
        // the token to that call, so without this it would keep waiting.
        _stop.Token.Register(() => _listener.Stop());
        _loop = Task.Run(ServeAsync);
    }

    public string Root { get; }

    /// <summary>Each request as "version:file" or "release:id:file", in arrival order.</summary>
    public IReadOnlyList<string> Requests => _requests.ToArray();

    /// <summary>
    /// The colon makes the whole file name match: "Data.json" does not count
    /// "release:r:ExtraData.json". Requests are counted across all releases and include those
    /// answered with a fault.
    /// </summary>
    public int RequestsFor(string file) => Requests.Count(r => r.EndsWith(":" + file, StringComparison.Ordinal));

    public void PutVersion(string file, string json) => _versions[file] = json;

    public void PutRelease(string releaseId, string file, string json) => _releases[(releaseId, file)] = json;

    /// <summary>
    /// Faults are kept by file name alone, whatever the release. After FailNext("a.json",
    /// ServerError, NotFound) the first request gets 500, the second 404 and the third the real
    /// file, unless a lasting fault is set.
    /// </summary>
    public void FailNext(string file, params Fault[] faults)
    {
        var queue = _faults.GetOrAdd(file, _ => new ConcurrentQueue<Fault>());
        foreach (Fault fault in faults) queue.Enqueue(fault);
    }

    public void FailAlways(string file, Fault fault) => _alwaysFaults[file] = fault;

    public void Heal(string file)
    {
        _alwaysFaults.TryRemove(file, out _);
        _faults.TryRemove(file, out _);
    }

    public void Dispose()
    {
        // Cancelling comes first because it stops the listener and so releases the loop; the wait
        // below would otherwise run to its five-second limit.
        _stop.Cancel();
        foreach (HttpListenerContext context in _held) context.Response.Abort();
        try
        {
            _loop.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
        }
        _listener.Close();
        _stop.Dispose();
    }

    private async Task ServeAsync()
    {
        for (int served = 0; served < MaxRequests && !_stop.IsCancellationRequested; served++)
        {
            HttpListenerContext context;
            try
            {
                context = await _listener.GetContextAsync().ConfigureAwait(false);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                // The usual way out: the listener was stopped while waiting for a request.
                return;
            }
            try
            {
                // A client that timed out or hung up makes the write throw. That loses only this
                // answer, and the loop goes on to the next request.
                Answer(context);
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or IOException)
            {
            }
        }
        // Reached when the request limit is used up or cancellation is seen between requests;
        // later connections are then not accepted.
        _listener.Stop();
    }

    private void Answer(HttpListenerContext context)
    {
        string path = context.Request.Url!.AbsolutePath;
        string file = context.Request.QueryString["path"] ?? "";
        string? body;
        const string releases = "/releases/";
        int at = path.IndexOf(releases, StringComparison.Ordinal);
        if (at >= 0)
        {
            // For "/x/releases/rel-a/files" the slice starts after "/releases/" and leaves
            // "rel-a/files", whose first segment is the id "rel-a".
            string release = path[(at + releases.Length)..].Split('/')[0];
            _requests.Enqueue($"release:{release}:{file}");
            _releases.TryGetValue((release, file), out body);
        }
        else
        {
            _requests.Enqueue($"version:{file}");
            _versions.TryGetValue(file, out body);
        }

        // Queued faults are used up before the lasting one applies. The request is already logged
        // by now, so failed attempts show up in the counts.
        Fault? fault = null;
        if (_faults.TryGetValue(file, out var queue) && queue.TryDequeue(out Fault next)) fault = next;
        else if (_alwaysFaults.TryGetValue(file, out Fault always)) fault = always;

        switch (fault)
        {
            case Fault.Silence:
                _held.Add(context);
                return;
            case Fault.NotFound:
                // Drops a body that may exist, so the request takes the same 404 path as an
                // unknown file.
                body = null;
                break;
            case Fault.ServerError:
                Send(context, 500, "oops");
                return;
            case Fault.Garbage:
                Send(context, 200, "<html>not json at all");
                return;
        }
        if (body == null) Send(context, 404, "not found");
        else Send(context, 200, body);
    }

    private static void Send(HttpListenerContext context, int status, string text)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        context.Response.StatusCode = status;
        // The length counts UTF-8 bytes, not characters; the two differ as soon as the text leaves
        // ASCII.
        context.Response.ContentLength64 = bytes.Length;
        context.Response.OutputStream.Write(bytes);
        context.Response.Close();
    }

    private static int FreePort()
    {
        // Port 0 asks the system to pick a free port, needed because an HttpListener prefix must
        // name a real one. The probe is stopped so that the listener can bind to it.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        return port;
    }
}
