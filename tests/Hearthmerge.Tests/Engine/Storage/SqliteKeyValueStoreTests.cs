/*
 * Runs the SQLite key-value store against a real file in a temporary folder and checks what
 * survives a failed flush, a damaged file, an obstructed path, a lock and a read-only error. The
 * usual path is to change values in one store, make a flush fail, and then open a second store on
 * the same path: the first shows what memory holds, the second what reached the disk. The stores
 * in a test share one log sink, so log counts add up over them all. They also share a clock that
 * moves only when a test sets it, which fixes both file name stamps and retry delays.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Tests.Engine.App;
using Microsoft.Data.Sqlite;

namespace Hearthmerge.Tests.Engine.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();
    /// <summary>
    /// The stamp in the expected names of moved files is this moment, so the two must change
    /// together.
    /// </summary>
    private readonly FixedWallClock _clock = new(new DateTimeOffset(2026, 12, 26, 7, 0, 0, TimeSpan.Zero));

    private string PrefsPath => _folder.File("prefs.db");

    public void Dispose() => _folder.Dispose();

    private SqliteKeyValueStore Open() => new(PrefsPath, new Log(_clock, LogLevel.Debug, _log), _clock);

    /// <summary>
    /// Three keys change, so without DeleteAll a failure after statement 1 leaves writes undone,
    /// while one after statement 3 comes when there has been a statement for each key. The
    /// DeleteAll cases check that the clearing of old rows is undone as well.
    /// </summary>
    [Theory]
    [InlineData(false, 1)]
    [InlineData(false, 3)]
    [InlineData(true, 1)]
    [InlineData(true, 2)]
    public void A_flush_that_fails_midway_leaves_the_last_flush_whole_and_retries_later(bool deleteAll, int failAfterStatements)
    {
        using var store = Open();
        store.SetInt("a", 1);
        store.SetInt("b", 2);
        store.Flush();

        if (deleteAll) store.DeleteAll();
        store.SetInt("a", 10);
        store.SetInt("b", 20);
        store.SetInt("c", 30);
        // Throwing from the hook stands in for a disk error partway through a flush. Flush has to
        // turn the exception into a false result and not let it escape.
        store.AfterFlushStatement = n =>
        {
            if (n == failAfterStatements) throw new SqliteException("disk full", 13);
        };
        Assert.False(store.Flush());

        // Read through a second store, because the first would answer from its own changed values
        // and hide a half-written file.
        using (var meanwhile = Open())
        {
            Assert.Equal(1, meanwhile.GetInt("a"));
            Assert.Equal(2, meanwhile.GetInt("b"));
            Assert.False(meanwhile.HasKey("c"));
        }
        Assert.Single(_log.MessagesAt(LogLevel.Error));
        // The failed flush must not discard the pending value, since the retry below writes it
        // without another SetInt.
        Assert.Equal(10, store.GetInt("a"));

        // The clock has not moved, so this kind of failure must allow a retry at once, unlike a
        // locked file.
        store.AfterFlushStatement = null;
        Assert.True(store.Flush());
        using var after = Open();
        Assert.Equal(10, after.GetInt("a"));
        Assert.Equal(30, after.GetInt("c"));
    }

    public static TheoryData<string> Damage => new() { "text file", "scribbled table pages", "scribbled header" };

    [Theory]
    [MemberData(nameof(Damage))]
    public void A_damaged_file_is_moved_aside_with_one_log_line_and_a_fresh_store_works(string damage)
    {
        if (damage == "text file")
        {
            File.WriteAllText(PrefsPath, "these are not the prefs you are looking for\n");
        }
        else
        {
            using (var good = Open())
            {
                // 300 values of 200 characters make at least 60,000 bytes, so the 12,288 bytes
                // overwritten below fall inside the file and do not extend it.
                for (int i = 0; i < 300; i++) good.SetString("key" + i, new string('x', 200));
                good.Flush();
            }
            // The good store is disposed by now, so its data is on disk. OpenWrite does not
            // truncate, which leaves everything outside the overwritten range as SQLite wrote it.
            using var file = File.OpenWrite(PrefsPath);
            // Offset 0 destroys the SQLite header. Offset 4096 leaves the header readable and
            // damages what follows, so a check of the header alone would not notice.
            file.Position = damage == "scribbled header" ? 0 : 4096;
            file.Write(Enumerable.Repeat((byte)0xA5, 3 * 4096).ToArray());
        }
        // Taken before the store opens the file, to prove later that the moved copy is byte for
        // byte the same.
        byte[] damagedBytes = File.ReadAllBytes(PrefsPath);

        using (var store = Open())
        {
            Assert.False(store.HasKey("key1"));
            store.SetInt("fresh", 1);
            store.Flush();
        }

        string movedTo = PrefsPath + ".damaged-20261226T070000Z";
        Assert.Equal(damagedBytes, File.ReadAllBytes(movedTo));
        // Counts entries of every level, so neither the healthy setup store nor the recovery may
        // log anything else. The same count after reopening shows that the fresh file is accepted
        // quietly.
        var error = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(movedTo, error.Message);

        using var reopened = Open();
        Assert.Equal(1, reopened.GetInt("fresh"));
        Assert.Single(_log.Entries);
    }

    [Fact]
    public void A_second_damaged_file_in_the_same_second_does_not_overwrite_the_first()
    {
        File.WriteAllText(PrefsPath, "first");
        // Opening alone moves the damaged file aside; no read or flush is needed. As the clock
        // stands still, both moves want the same name and the second has to take the suffix -2.
        Open().Dispose();
        File.WriteAllText(PrefsPath, "second");
        Open().Dispose();

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".damaged-20261226T070000Z"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".damaged-20261226T070000Z-2"));
    }

    public static TheoryData<string> Blockers => new() { "store is a folder", "journal is a folder", "data folder is a file" };

    [Theory]
    [MemberData(nameof(Blockers))]
    public void A_file_in_the_way_opens_no_store_keeps_values_in_memory_and_the_first_flush_after_the_way_clears_writes_them(string blocker)
    {
        string path = PrefsPath;
        string obstacle;
        switch (blocker)
        {
            case "store is a folder":
                obstacle = PrefsPath;
                Directory.CreateDirectory(obstacle);
                break;
            case "journal is a folder":
                // This case starts from a healthy file with a value in it, so the test can also
                // check that a later flush adds to the old contents and does not replace them.
                using (var good = Open())
                {
                    good.SetInt("kept", 7);
                    good.Flush();
                }
                // SQLite puts its rollback journal beside the database under this name, so a
                // folder here obstructs the store although the database file itself is sound.
                obstacle = PrefsPath + "-journal";
                Directory.CreateDirectory(obstacle);
                break;
            default:
                obstacle = _folder.File("data");
                File.WriteAllText(obstacle, "");
                // The parent of the store's path is now a plain file. Only this case changes the
                // path, which is why the stores below are built directly and not through Open.
                path = Path.Combine(obstacle, "prefs.db");
                break;
        }

        using var store = new SqliteKeyValueStore(path, new Log(_clock, LogLevel.Debug, _log), _clock);
        Assert.False(store.IsOpen);
        Assert.NotNull(store.Problem);
        if (blocker != "data folder is a file") Assert.Contains("folder is in the way", store.Problem);
        store.SetInt("coins", 42);
        Assert.Equal(42, store.GetInt("coins"));
        Assert.False(store.Flush());
        // The second failure has the same cause and must not log again, or a blocked store would
        // add an error at each flush.
        Assert.False(store.Flush());
        Assert.Single(_log.MessagesAt(LogLevel.Error));

        // Directory.Delete without the recursive flag throws on a folder with contents, so this
        // also shows that the store put nothing inside the obstacle.
        if (Directory.Exists(obstacle)) Directory.Delete(obstacle);
        else File.Delete(obstacle);
        Assert.True(store.Flush());
        Assert.Null(store.Problem);

        using var after = new SqliteKeyValueStore(path, new Log(_clock, LogLevel.Debug, _log), _clock);
        Assert.Equal(42, after.GetInt("coins"));
        if (blocker == "journal is a folder")
        {
            // What the file held and this run never saw is still there, and a copy of the old file was kept.
            Assert.Equal(7, after.GetInt("kept"));
            Assert.Single(Directory.GetFiles(_folder.Path, "prefs.db.before-*"));
        }
    }

    [Fact]
    public void A_store_locked_by_another_program_gives_up_quickly_and_does_not_wait_on_every_flush()
    {
        using (var good = Open())
        {
            good.SetString("board", "saved");
            good.Flush();
        }
        // With pooling off, disposing the connection really closes the file, so no idle handle
        // outlives the test.
        using var holder = new SqliteConnection($"Data Source={PrefsPath};Pooling=False");
        holder.Open();
        using (var begin = holder.CreateCommand())
        {
            begin.CommandText = "BEGIN EXCLUSIVE";
            begin.ExecuteNonQuery();
        }

        // Started before Open because the wait for the lock happens while the store is being
        // constructed. The 4 extra seconds allow for a slow machine.
        var watch = System.Diagnostics.Stopwatch.StartNew();
        using var store = Open();
        Assert.True(watch.Elapsed < TimeSpan.FromSeconds(SqliteKeyValueStore.LockTimeoutSeconds + 4), $"waited {watch.Elapsed}");
        Assert.Contains("locked", store.Problem);

        store.SetString("coins", "5");
        watch.Restart();
        // The clock still reads the moment of the failed open, so this flush is inside the retry
        // delay and must return without trying the lock again.
        Assert.False(store.Flush());
        Assert.True(watch.Elapsed < TimeSpan.FromMilliseconds(500), $"a flush inside the retry delay waited {watch.Elapsed}");

        using (var rollback = holder.CreateCommand())
        {
            rollback.CommandText = "ROLLBACK";
            rollback.ExecuteNonQuery();
        }
        // Releasing the lock is not enough, as the store waits until its clock has advanced by the
        // delay. Moving it by exactly that much shows that the boundary counts as elapsed.
        _clock.UtcNow += SqliteKeyValueStore.LockedRetryDelay;
        Assert.True(store.Flush());
        // The store could not read this key when it was opened. The successful flush has to bring
        // in the file's values as well as write its own.
        Assert.Equal("saved", store.GetString("board"));
        using var after = Open();
        Assert.Equal(("saved", "5"), (after.GetString("board"), after.GetString("coins")));
    }

    [Fact]
    public void A_connection_that_met_a_read_only_folder_is_dropped_so_the_next_flush_opens_the_file_afresh()
    {
        using var store = Open();
        store.SetInt("coins", 1);
        // A file opened while its folder was read-only stays read-only on that connection, however the folder changes.
        store.AfterFlushStatement = _ => throw new SqliteException("attempt to write a readonly database", 8);
        Assert.False(store.Flush());
        // Memory must outlive the dropped connection: the value set before the failure is written
        // by the next flush through a new one.
        Assert.False(store.IsOpen);
        Assert.Equal("the data folder is read-only", store.Problem);

        store.AfterFlushStatement = null;
        Assert.True(store.Flush());
        Assert.True(store.IsOpen);
        Assert.Null(store.Problem);
        using var after = Open();
        Assert.Equal(1, after.GetInt("coins"));
    }
}
