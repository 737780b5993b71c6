/*
 * Runs the in-memory store and the SQLite store through identical cases on persistence, typing and
 * deletion. Each test is repeated for both store names, and a harness hides which one is in use.
 * Its Restart imitates closing and reopening the program: whatever was flushed comes back and the
 * rest is lost.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Tests.Engine.App;

namespace Hearthmerge.Tests.Engine.Storage;

/// <summary>Both stores run the same cases, so the test store cannot promise what the real one does not keep.</summary>
public sealed class KeyValueStoreTests
{
    public static TheoryData<string> Stores => new() { "memory", "sqlite" };

    /// <summary>
    /// Exactly one of the two stores is set for the harness's whole life, and the folder exists
    /// only for SQLite.
    /// </summary>
    private sealed class Harness : IDisposable
    {
        private readonly TempFolder? _folder;
        private MemoryKeyValueStore? _memory;
        private SqliteKeyValueStore? _sqlite;

        public Harness(string kind)
        {
            if (kind == "memory")
            {
                _memory = new MemoryKeyValueStore();
                return;
            }
            _folder = new TempFolder();
            _sqlite = OpenSqlite();
        }

        /// <summary>
        /// Initialised before the constructor body runs, so the sink is ready when the SQLite store
        /// is first opened.
        /// </summary>
        public MemoryLogSink Log { get; } = new();
        public IKeyValueStore Store => (IKeyValueStore?)_memory ?? _sqlite!;

        /// <summary>
        /// Swaps the store object, so tests must read Store again afterwards rather than keep a
        /// reference. The SQLite store is closed first and reopened on the same path.
        /// </summary>
        public void Restart()
        {
            if (_memory is not null)
            {
                _memory = _memory.Restart();
                return;
            }
            _sqlite!.Dispose();
            _sqlite = OpenSqlite();
        }

        /// <summary>
        /// The store is closed before its folder is disposed, so the database file is no longer
        /// held open at that point.
        /// </summary>
        public void Dispose()
        {
            _sqlite?.Dispose();
            _folder?.Dispose();
        }

        // A folder that does not exist yet: opening must make it.
        private SqliteKeyValueStore OpenSqlite() =>
            new(Path.Combine(_folder!.Path, "data", "prefs.db"), new Log(LogLevel.Debug, Log));
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void Flushed_values_survive_a_restart_and_unflushed_changes_are_lost(string kind)
    {
        using var h = new Harness(kind);
        // Quotes, SQL text, a newline and a non-ASCII letter must come back unchanged, which fails
        // if the value is pasted into a statement.
        const string awkward = "naïve 'quote'; DROP TABLE kv; --\n\"x\"";
        h.Store.SetInt("coins", 42);
        h.Store.SetInt("min", int.MinValue);
        // Compared exactly later, so storage may not round floats.
        h.Store.SetFloat("tenth", 0.1f);
        h.Store.SetFloat("tiny", -1.5e-7f);
        h.Store.SetString("text", awkward);
        h.Store.SetString("empty", "");
        h.Store.SetInt("gone", 1);
        h.Store.Flush();
        h.Store.DeleteKey("gone");
        h.Store.Flush();

        // One new key, one overwrite and one delete, all unflushed. The restart must undo each
        // kind: late vanishes, coins is 42 again and text returns.
        h.Store.SetInt("late", 5);
        h.Store.SetInt("coins", 99);
        h.Store.DeleteKey("text");
        h.Restart();

        Assert.Equal(42, h.Store.GetInt("coins"));
        Assert.Equal(int.MinValue, h.Store.GetInt("min"));
        Assert.Equal(0.1f, h.Store.GetFloat("tenth"));
        Assert.Equal(-1.5e-7f, h.Store.GetFloat("tiny"));
        Assert.Equal(awkward, h.Store.GetString("text"));
        Assert.True(h.Store.HasKey("empty"));
        Assert.False(h.Store.HasKey("gone"));
        Assert.False(h.Store.HasKey("late"));
        Assert.Empty(h.Log.Entries);
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void A_key_read_as_another_type_gives_the_default_before_and_after_a_restart(string kind)
    {
        using var h = new Harness(kind);
        h.Store.SetInt("i", 7);
        h.Store.SetFloat("f", 7f);
        h.Store.SetString("s", "7");
        h.Store.Flush();

        // The first pass reads the live store and the second the reopened one, so types must be
        // persisted along with values.
        for (int pass = 0; pass < 2; pass++)
        {
            // No conversion takes place: the int 7 is not read as 7f, nor the string "7" parsed as
            // a number. A mismatch gives the caller's default, just like a missing key.
            Assert.Equal(-1f, h.Store.GetFloat("i", -1f));
            Assert.Equal("none", h.Store.GetString("i", "none"));
            Assert.Equal(-1, h.Store.GetInt("f", -1));
            Assert.Equal(-1, h.Store.GetInt("s", -1));
            Assert.Equal(-1f, h.Store.GetFloat("s", -1f));
            Assert.Equal(-1, h.Store.GetInt("missing", -1));

            Assert.Equal(7, h.Store.GetInt("i", -1));
            Assert.Equal(7f, h.Store.GetFloat("f", -1f));
            Assert.Equal("7", h.Store.GetString("s", "none"));
            Assert.True(h.Store.HasKey("f"));
            h.Restart();
        }
    }

    [Theory]
    [MemberData(nameof(Stores))]
    public void DeleteAll_empties_memory_at_once_and_the_file_only_at_the_next_flush(string kind)
    {
        using var h = new Harness(kind);
        h.Store.SetInt("a", 1);
        h.Store.SetString("b", "two");
        h.Store.Flush();

        h.Store.DeleteAll();
        Assert.False(h.Store.HasKey("a"));
        Assert.Equal("", h.Store.GetString("b"));
        h.Restart();
        // The delete-all was never flushed, so the restart brings the old value back.
        Assert.Equal(1, h.Store.GetInt("a"));

        // A set after the delete-all must land after it, not be wiped by it.
        h.Store.DeleteAll();
        h.Store.SetInt("c", 3);
        h.Store.Flush();
        h.Restart();
        Assert.False(h.Store.HasKey("a"));
        Assert.False(h.Store.HasKey("b"));
        Assert.Equal(3, h.Store.GetInt("c"));
    }
}
