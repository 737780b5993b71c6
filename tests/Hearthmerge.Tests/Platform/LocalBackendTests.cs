/*
 * Exercises LocalBackend against a real database file at a temporary path that is new for each
 * test. Requests take success and error callbacks, and the tests pump the shared MainThreadQueue
 * with Drain before looking at what the callbacks stored. Login and SaveRecord do the common
 * setup; the tests then reopen, damage, lock or replace the file and check what the next backend
 * makes of it. Backends are disposed before Dispose deletes the path and anything set aside next
 * to it.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Platform.Backend;

namespace Hearthmerge.Tests.Platform;

public sealed class LocalBackendTests : IDisposable
{
    private readonly string _path = Path.Combine(Path.GetTempPath(), "hm-backend-" + Guid.NewGuid().ToString("N") + ".db");
    private readonly MainThreadQueue _queue = new();
    private readonly Log _log = new(LogLevel.Debug, new MemoryLogSink());

    /// <summary>
    /// Pooled SQLite connections can keep the file open after a backend is gone, which would block
    /// deletion on Windows, so the pools are emptied first. The path may be a folder, because one
    /// test creates it as such. File.Delete accepts a missing file as long as the parent folder
    /// exists.
    /// </summary>
    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        if (Directory.Exists(_path)) Directory.Delete(_path, recursive: true);
        else File.Delete(_path);
        // Files set aside carry the database name plus a dot and a suffix, so this pattern finds
        // them without touching another test's files.
        foreach (string aside in Directory.GetFiles(Path.GetDirectoryName(_path)!, Path.GetFileName(_path) + ".*")) File.Delete(aside);
    }

    /// <summary>
    /// Returns the player id that the success callback received. The drain also delivers answers
    /// queued by earlier requests, so callers must expect older callbacks to run here too.
    /// </summary>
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
            // Only b is sent the second time. The expected end state of a = 1 and b = 3 shows that
            // an update merges into the record and does not replace it.
            backend.UpdateUserData(new Dictionary<string, string> { ["b"] = "3" }, () => { }, e => Assert.Fail(e.ToString()));
            // Besides checking that another device gets another player, this login drains the
            // answers of both updates before the backend is disposed.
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
        // The hook throws partway through the three-key write, after at least one row has been
        // handled, so a backend without rollback would leave a mix of old and new values.
        backend.AfterWriteRow = row => { if (row == 2) throw new IOException("disk gone"); };
        BackendError? error = null;
        backend.UpdateUserData(new Dictionary<string, string> { ["a"] = "new", ["b"] = "new", ["c"] = "new" }, () => Assert.Fail("reported success"), e => error = e);
        _queue.Drain();
        Assert.Equal(BackendErrorCode.InternalServerError, error!.Error);
        backend.AfterWriteRow = null;
        IReadOnlyDictionary<string, string>? data = null;
        backend.GetUserData(id, d => data = d, _ => { });
        _queue.Drain();
        // The exact comparison also proves that c, which did not exist before the failed write,
        // was not left behind.
        Assert.Equal(new Dictionary<string, string> { ["a"] = "old", ["b"] = "old" }, data);
    }

    [Fact]
    public void Unreachable_or_logged_out_requests_fail()
    {
        bool networkUp = true;
        // The lambda reads the captured variable at call time, so flipping networkUp later changes
        // what this same backend sees.
        using var backend = new LocalBackend(_path, _queue, _log, () => networkUp);
        var errors = new List<BackendErrorCode>();
        backend.GetUserData("x", _ => Assert.Fail(), e => errors.Add(e.Error));
        // Draining inside Login delivers the NotLoggedIn error from the request above, which makes
        // it the first entry in errors.
        string id = Login(backend);
        networkUp = false;
        backend.LoginWithDevice("device-1", true, _ => Assert.Fail(), e => errors.Add(e.Error));
        networkUp = true;
        backend.IsReachable = false;
        backend.UpdateUserData(new Dictionary<string, string>(), () => Assert.Fail(), e => errors.Add(e.Error));
        // With the backend unreachable, even an unknown device must get ServiceUnavailable, so
        // reachability is decided before the account lookup.
        backend.LoginWithDevice("unknown", createAccount: false, _ => Assert.Fail(), e => errors.Add(e.Error));
        _queue.Drain();
        Assert.Equal([BackendErrorCode.NotLoggedIn, BackendErrorCode.ServiceUnavailable, BackendErrorCode.ServiceUnavailable, BackendErrorCode.ServiceUnavailable], errors);
        // The failed logins leave the earlier player in place.
        Assert.Equal(id, backend.PlayerId);
    }

    /// <summary>
    /// Writes 300 rows of 200 characters, 60,000 characters in all, so that cutting or overwriting
    /// the file hits real content. The backend is disposed on return, which lets the caller open
    /// the file itself.
    /// </summary>
    private void SaveRecord(string device = "device-1")
    {
        using var backend = new LocalBackend(_path, _queue, _log);
        Login(backend, device);
        var rows = Enumerable.Range(0, 300).ToDictionary(i => "key" + i, _ => new string('x', 200));
        backend.UpdateUserData(rows, () => { }, e => Assert.Fail(e.ToString()));
        _queue.Drain();
    }

    /// <summary>
    /// These names select the cases of the switch in the test. A name without its own case falls to
    /// the default, which damages the middle.
    /// </summary>
    public static TheoryData<string> Damage => new() { "garbage header", "truncated", "damaged in the middle" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_database_is_set_aside_and_a_fresh_one_serves_a_new_player(string damage)
    {
        SaveRecord();
        long length = new FileInfo(_path).Length;
        using (var file = new FileStream(_path, FileMode.Open, FileAccess.Write))
        {
            switch (damage)
            {
                case "garbage header":
                    // One hundred bytes cover the whole SQLite file header, so the file is no
                    // longer recognisable as a database.
                    file.Write(Enumerable.Repeat((byte)0x5A, 100).ToArray());
                    break;
                case "truncated":
                    file.SetLength(length / 3);
                    break;
                default:
                    // Half of a file of 60,000 bytes is 30,000, and 8192 more still ends inside
                    // it, so the header and length stay intact and only inner pages are ruined.
                    file.Position = length / 2;
                    file.Write(Enumerable.Repeat((byte)0xA5, 8192).ToArray());
                    break;
            }
        }
        // Taken before the backend opens the file, so the last assertion can prove that the
        // set-aside copy is byte for byte the damaged one.
        byte[] damaged = File.ReadAllBytes(_path);

        using var backend = new LocalBackend(_path, _queue, _log);
        string id = Login(backend);
        IReadOnlyDictionary<string, string>? data = null;
        backend.GetUserData(id, d => data = d, e => Assert.Fail(e.ToString()));
        _queue.Drain();

        Assert.True(backend.IsOnFile);
        Assert.Empty(data!);
        string aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(_path)!, Path.GetFileName(_path) + ".damaged-*"));
        Assert.Equal(damaged, File.ReadAllBytes(aside));
    }

    [Fact]
    public void A_database_locked_by_another_program_gives_up_within_seconds_and_the_run_goes_on_in_memory()
    {
        SaveRecord();
        using var holder = new Microsoft.Data.Sqlite.SqliteConnection($"Data Source={_path};Pooling=False");
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            // An exclusive transaction keeps other connections from writing. It belongs to the
            // connection, so it outlives the disposed command and holds until holder is closed.
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }
        byte[] before = File.ReadAllBytes(_path);

        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var backend = new LocalBackend(_path, _queue, _log);
        // Only the constructor is timed. The four extra seconds leave room for slow machines on
        // top of the lock timeout.
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(LocalBackend.LockTimeoutSeconds + 4), $"waited {watch.Elapsed}");

        Assert.False(backend.IsOnFile);
        string id = Login(backend);
        bool saved = false;
        backend.UpdateUserData(new Dictionary<string, string> { ["a"] = "1" }, () => saved = true, e => Assert.Fail(e.ToString()));
        _queue.Drain();
        Assert.True(saved);
        Assert.False(string.IsNullOrEmpty(id));
        // A locked file is not a damaged one: it must be neither changed nor moved, and a moved
        // file would make this read throw.
        Assert.Equal(before, File.ReadAllBytes(_path));
    }

    [Fact]
    public void A_folder_in_place_of_the_database_is_left_alone_and_the_run_goes_on_in_memory()
    {
        Directory.CreateDirectory(_path);
        // A file inside makes the folder worth keeping; its survival shows that the folder was not
        // deleted or moved to make room for a database.
        File.WriteAllText(Path.Combine(_path, "mine.txt"), "x");

        using var backend = new LocalBackend(_path, _queue, _log);

        Assert.False(backend.IsOnFile);
        Assert.False(string.IsNullOrEmpty(Login(backend)));
        Assert.True(File.Exists(Path.Combine(_path, "mine.txt")));
    }
}
