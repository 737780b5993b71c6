using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Platform.Backend;

namespace Hearthmerge.Tests.Platform;

public sealed class LocalBackendTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "hm-backend-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly MainThreadQueue _queue = new();
    private readonly Log _log = new(LogLevel.Debug, new MemoryLogSink());

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        File.Delete(_path);
    }

    private string Login(LocalBackend backend, string device = "device-1")
    {
        string? id = null;
        backend.LoginWithDevice(device, true, p => id = p, e => Assert.Fail(e.ToString()));
        Assert.Null(id);  // answers come through the main-thread queue, not inside the call
        _queue.Drain();
        return id!;
    }

    [Fact]
    public void The_device_keeps_its_player_and_record_across_a_restart()
    {
        string id;
        using (var backend = new LocalBackend(_path, _queue, _log))
        {
            id = Login(backend);
            backend.UpdateUserData(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" }, () => { }, e => Assert.Fail(e.ToString()));
            backend.UpdateUserData(new Dictionary<string, string> { ["b"] = "3" }, () => { }, e => Assert.Fail(e.ToString()));
            Assert.NotEqual(id, Login(backend, "device-2"));
        }
        using var reopened = new LocalBackend(_path, _queue, _log);
        Assert.Equal(id, Login(reopened));
        IReadOnlyDictionary<string, string>? data = null;
        reopened.GetUserData(id, d => data = d, e => Assert.Fail(e.ToString()));
        _queue.Drain();
        Assert.Equal(new Dictionary<string, string> { ["a"] = "1", ["b"] = "3" }, data);
    }

    [Fact]
    public void A_write_cut_short_keeps_none_of_its_keys()
    {
        using var backend = new LocalBackend(_path, _queue, _log);
        string id = Login(backend);
        backend.UpdateUserData(new Dictionary<string, string> { ["a"] = "old", ["b"] = "old" }, () => { }, _ => { });
        backend.AfterWriteRow = row => { if (row == 2) throw new IOException("disk gone"); };
        BackendError? error = null;
        backend.UpdateUserData(new Dictionary<string, string> { ["a"] = "new", ["b"] = "new", ["c"] = "new" }, () => Assert.Fail("reported success"), e => error = e);
        _queue.Drain();
        Assert.Equal(BackendErrorCode.InternalServerError, error!.Error);
        backend.AfterWriteRow = null;
        IReadOnlyDictionary<string, string>? data = null;
        backend.GetUserData(id, d => data = d, _ => { });
        _queue.Drain();
        Assert.Equal(new Dictionary<string, string> { ["a"] = "old", ["b"] = "old" }, data);
    }

    [Fact]
    public void Unreachable_or_logged_out_requests_fail()
    {
        bool networkUp = true;
        using var backend = new LocalBackend(_path, _queue, _log, () => networkUp);
        var errors = new List<BackendErrorCode>();
        backend.GetUserData("x", _ => Assert.Fail(), e => errors.Add(e.Error));
        string id = Login(backend);
        networkUp = false;
        backend.LoginWithDevice("device-1", true, _ => Assert.Fail(), e => errors.Add(e.Error));
        networkUp = true;
        backend.IsReachable = false;
        backend.UpdateUserData(new Dictionary<string, string>(), () => Assert.Fail(), e => errors.Add(e.Error));
        backend.LoginWithDevice("unknown", createAccount: false, _ => Assert.Fail(), e => errors.Add(e.Error));
        _queue.Drain();
        Assert.Equal([BackendErrorCode.NotLoggedIn, BackendErrorCode.ServiceUnavailable, BackendErrorCode.ServiceUnavailable, BackendErrorCode.ServiceUnavailable], errors);
        Assert.Equal(id, backend.PlayerId);
    }
}
