using System.Text;

namespace Hearthmerge.Engine.Logging;

/// <summary>
/// Appends lines to a log file, flushed line by line so a crash keeps everything before it.
/// A file over <see cref="RotateAtBytes"/> at open becomes "&lt;file&gt;.1", replacing the older one.
/// </summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    public const long RotateAtBytes = 2 * 1024 * 1024;

    private StreamWriter? _writer;

    public FileLogSink(string path)
    {
        FilePath = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        var existing = new FileInfo(FilePath);
        if (existing.Exists && existing.Length > RotateAtBytes) File.Move(FilePath, FilePath + ".1", overwrite: true);

        var stream = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        _writer = new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }

    public string FilePath { get; }

    /// <summary>Set when a line could not be written (a full disk); the console still has every line.</summary>
    public string? WriteProblem { get; private set; }

    /// <summary>The sink, or null with the reason when the file cannot be opened (a read-only folder, a file in the way).</summary>
    public static FileLogSink? TryOpen(string path, out string? problem)
    {
        problem = null;
        try
        {
            return new FileLogSink(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    public void Write(DateTimeOffset time, LogLevel level, string message)
    {
        if (_writer is null) return;
        try
        {
            _writer.WriteLine(LogLine.Format(time, level, message));
        }
        catch (IOException e)
        {
            // A full disk must not take the game down with it; the line is lost here but not on the console.
            WriteProblem ??= e.Message;
        }
    }

    public void Dispose()
    {
        try
        {
            // Closing flushes what a full disk refused earlier, and may be refused again.
            _writer?.Dispose();
        }
        catch (IOException)
        {
        }
        _writer = null;
    }
}
