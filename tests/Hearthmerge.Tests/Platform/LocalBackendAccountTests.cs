/*
 * Checks how LocalBackend links accounts, spends server codes and unlinks devices, against a real
 * SQLite file. Each Device call opens another backend on the same file, so two players can compete
 * for one account. Answers arrive through the MainThreadQueue, so a test must drain it before it
 * looks at a result. Dispose closes all the backends before the file is deleted.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Platform.Backend;

namespace Hearthmerge.Tests.Platform;

/// <summary>Links and server codes in the local backend: the database's keys give the link errors the game acts on.</summary>
public sealed class LocalBackendAccountTests : IDisposable
{
    private readonly MainThreadQueue _queue = new();
    private readonly string _path = Path.Combine(Path.GetTempPath(), "hm-links-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly List<LocalBackend> _backends = new();

    public void Dispose()
    {
        foreach (var backend in _backends) backend.Dispose();
        // Pooled SQLite connections can keep the file open after the backends are disposed, and
        // Windows then refuses to delete it.
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        File.Delete(_path);
    }

    /// <summary>A device logged in on the shared file, as a second game on the same database would be.</summary>
    private LocalBackend Device(string key)
    {
        var backend = new LocalBackend(_path, _queue, new Log(LogLevel.Debug), settings: new BackendSettings { TitleId = "T1" });
        _backends.Add(backend);
        backend.LoginWithDevice(key, true, _ => { }, _ => { });
        // Finishes the login, so the backend has a PlayerId when it is returned.
        _queue.Drain();
        return backend;
    }

    /// <summary>
    /// Returns null for a successful link and the error code otherwise. The result starts as
    /// Unknown, so a call that never answers is not taken for a success.
    /// </summary>
    private BackendErrorCode? Link(LocalBackend backend, string? code)
    {
        BackendErrorCode? result = BackendErrorCode.Unknown;
        backend.LinkGoogleAccount(code ?? "", false, () => result = null, e => result = e.Error);
        _queue.Drain();
        return result;
    }

    [Fact]
    public void Links_are_one_account_per_player_and_one_player_per_account()
    {
        var first = Device("device-a");
        var second = Device("device-b");

        Assert.Null(Link(first, first.IssueServerCode("alice")));
        // Linking the same account to the same player again, with a new code, is accepted and not
        // an error.
        Assert.Null(Link(first, first.IssueServerCode("alice")));
        // The two errors differ: here alice belongs to another player, while on the next line the
        // player already has an account.
        Assert.Equal(BackendErrorCode.LinkedAccountAlreadyClaimed, Link(second, second.IssueServerCode("alice")));
        Assert.Equal(BackendErrorCode.AccountAlreadyLinked, Link(first, first.IssueServerCode("bob")));

        first.UnlinkGoogleAccount(() => { }, _ => Assert.Fail("unlink refused"));
        _queue.Drain();
        // Works now because the unlink above released alice.
        Assert.Null(Link(second, second.IssueServerCode("alice")));
        BackendErrorCode? again = null;
        first.UnlinkGoogleAccount(() => Assert.Fail("nothing was linked"), e => again = e.Error);
        _queue.Drain();
        Assert.Equal(BackendErrorCode.AccountNotLinked, again);
    }

    [Fact]
    public void A_server_code_serves_one_request_and_a_made_up_one_none()
    {
        var device = Device("device-a");
        // Links alice first, so that the logins below have a player to find; this uses up its
        // code, hence the new one on the next line.
        Assert.Null(Link(device, device.IssueServerCode("alice")));
        string code = device.IssueServerCode("alice")!;

        var answers = new List<string>();
        device.LoginWithGoogleAccount("T1", code, false, id => answers.Add("ok " + id), e => answers.Add(e.Error.ToString()));
        // Sends the same code again before the queue is drained; the first request has spent it,
        // so this one must fail.
        device.LoginWithGoogleAccount("T1", code, false, id => answers.Add("ok " + id), e => answers.Add(e.Error.ToString()));
        device.LoginWithGoogleAccount("T1", "0123456789abcdef0123456789abcdef", false, _ => answers.Add("ok"), e => answers.Add(e.Error.ToString()));
        device.LoginWithGoogleAccount("T2", device.IssueServerCode("alice")!, false, _ => answers.Add("ok"), e => answers.Add(e.Error.ToString()));
        // The code is valid, but carol is linked to no player, so the answer is AccountNotFound
        // and not a code error.
        device.LoginWithGoogleAccount("T1", device.IssueServerCode("carol")!, false, _ => answers.Add("ok"), e => answers.Add(e.Error.ToString()));
        _queue.Drain();

        // The answers must come in the order of the requests, and the first must name the player
        // that linked alice.
        Assert.Equal(new[] { "ok " + device.PlayerId, "InvalidServerAuthCode", "InvalidServerAuthCode", "InvalidTitleId", "AccountNotFound" }, answers);
    }

    [Fact]
    public void Unlinking_the_device_gives_its_next_device_login_a_fresh_player()
    {
        var device = Device("device-a");
        // Read before the unlink, since the second login replaces PlayerId.
        string before = device.PlayerId!;

        bool unlinked = false;
        device.UnlinkDevice("device-a", () => unlinked = true, _ => { });
        _queue.Drain();
        device.LoginWithDevice("device-a", true, _ => { }, _ => { });
        _queue.Drain();

        Assert.True(unlinked);
        Assert.NotEqual(before, device.PlayerId);
    }
}
