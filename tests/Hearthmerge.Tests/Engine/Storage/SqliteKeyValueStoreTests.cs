using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Tests.Engine.App;
using Microsoft.Data.Sqlite;

namespace Hearthmerge.Tests.Engine.Storage;

public sealed class SqliteKeyValueStoreTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();
    private readonly FixedWallClock _clock = new(new DateTimeOffset(2026, 12, 26, 7, 0, 0, TimeSpan.Zero));

    private string PrefsPath => _folder.File("prefs.db");

    public void Dispose() => _folder.Dispose();

    private SqliteKeyValueStore Open() => new(PrefsPath, new Log(_clock, LogLevel.Debug, _log), _clock);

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
        store.AfterFlushStatement = n =>
        {
            if (n == failAfterStatements) throw new SqliteException("disk full", 13);
        };
        Assert.False(store.Flush());

        using (var meanwhile = Open())
        {
            Assert.Equal(1, meanwhile.GetInt("a"));
            Assert.Equal(2, meanwhile.GetInt("b"));
            Assert.False(meanwhile.HasKey("c"));
        }
        Assert.Single(_log.MessagesAt(LogLevel.Error));
        Assert.Equal(10, store.GetInt("a"));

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
                for (int i = 0; i < 300; i++) good.SetString("key" + i, new string('x', 200));
                good.Flush();
            }
            using var file = File.OpenWrite(PrefsPath);
            file.Position = damage == "scribbled header" ? 0 : 4096;
            file.Write(Enumerable.Repeat((byte)0xA5, 3 * 4096).ToArray());
        }
        byte[] damagedBytes = File.ReadAllBytes(PrefsPath);

        using (var store = Open())
        {
            Assert.False(store.HasKey("key1"));
            store.SetInt("fresh", 1);
            store.Flush();
        }

        string movedTo = PrefsPath + ".damaged-20261226T070000Z";
        Assert.Equal(damagedBytes, File.ReadAllBytes(movedTo));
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
        Open().Dispose();
        File.WriteAllText(PrefsPath, "second");
        Open().Dispose();

        Assert.Equal("first", File.ReadAllText(PrefsPath + ".damaged-20261226T070000Z"));
        Assert.Equal("second", File.ReadAllText(PrefsPath + ".damaged-20261226T070000Z-2"));
    }
}
