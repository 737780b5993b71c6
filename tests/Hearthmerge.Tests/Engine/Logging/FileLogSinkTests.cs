/*
 * Runs the file log sink against real files under a temporary folder that is disposed with the
 * test. The tests cover lines being readable while the sink is open, appending on reopen, moving
 * an oversized file to .1, and TryOpen giving a reason instead of a sink. ReadLines reads the log
 * back, even while a sink holds it.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Tests.Engine.App;

namespace Hearthmerge.Tests.Engine.Logging;

public sealed class FileLogSinkTests : IDisposable
{
    private static readonly DateTimeOffset Morning = new(2026, 12, 26, 7, 0, 0, TimeSpan.Zero);
    private readonly TempFolder _folder = new();

    private string LogPath => Path.Combine(_folder.Path, "logs", "hearthmerge.log");

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Each_line_is_on_disk_as_soon_as_it_is_written_and_a_reopen_appends()
    {
        // The logs folder does not exist yet, so opening the sink has to create it.
        using (var sink = new FileLogSink(LogPath))
        {
            sink.Write(Morning, LogLevel.Info, "<color=green>*** Loaded local user data ***</color>");
            // Read while the sink is still open: a crash right now must not lose the line.
            Assert.Equal(["2026-12-26T07:00:00Z [INFO] *** Loaded local user data ***"], ReadLines(LogPath));
        }

        using (var again = new FileLogSink(LogPath))
            again.Write(Morning, LogLevel.Warning, "second run");

        Assert.Equal(2, ReadLines(LogPath).Length);
    }

    /// <summary>
    /// The limit itself still fits: a file of exactly RotateAtBytes is appended to, and one byte
    /// more moves it.
    /// </summary>
    [Theory]
    [InlineData(FileLogSink.RotateAtBytes + 1, true)]
    [InlineData(FileLogSink.RotateAtBytes, false)]
    public void A_file_over_the_limit_at_open_moves_to_dot_1_replacing_the_older_one(long existingBytes, bool rotates)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(LogPath)!);
        File.WriteAllText(LogPath + ".1", "oldest");
        using (var big = File.Create(LogPath)) big.SetLength(existingBytes);

        using (var sink = new FileLogSink(LogPath))
            sink.Write(Morning, LogLevel.Info, "new");

        // The text is ASCII, so its character count equals its length in bytes.
        long line = ("2026-12-26T07:00:00Z [INFO] new" + Environment.NewLine).Length;
        Assert.Equal((rotates ? 0 : existingBytes) + line, new FileInfo(LogPath).Length);
        Assert.Equal(rotates ? existingBytes : "oldest".Length, new FileInfo(LogPath + ".1").Length);
    }

    [Fact]
    public void A_log_folder_blocked_by_a_file_gives_no_sink_and_says_why()
    {
        File.WriteAllText(Path.Combine(_folder.Path, "logs"), "not a folder");

        var sink = FileLogSink.TryOpen(LogPath, out string? problem);

        Assert.Null(sink);
        Assert.False(string.IsNullOrEmpty(problem));
    }

    private static string[] ReadLines(string path)
    {
        // Sharing must allow writing, or Windows refuses this open while the sink holds its write
        // handle.
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
    }
}
