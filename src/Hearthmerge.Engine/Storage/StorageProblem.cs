using Microsoft.Data.Sqlite;

namespace Hearthmerge.Engine.Storage;

/// <summary>Why a database file could not be read or written, in words a player can act on.</summary>
public static class StorageProblem
{
    private const int Busy = 5;
    private const int Locked = 6;
    private const int ReadOnly = 8;
    private const int IoError = 10;
    private const int Corrupt = 11;
    private const int Full = 13;
    private const int CantOpen = 14;
    private const int NotADatabase = 26;

    public static string Describe(Exception error, string filePath)
    {
        ArgumentNullException.ThrowIfNull(error);
        string name = Path.GetFileName(filePath);
        if (FolderInTheWay(filePath) is { } blocker) return $"a folder is in the way ({Path.GetFileName(blocker)})";
        if (FileInTheWay(Path.GetDirectoryName(filePath)) is { } file) return $"a file is in the way ({file})";
        return error switch
        {
            SqliteException { SqliteErrorCode: var code } => (code & 0xFF) switch
            {
                Full => "the disk is full",
                ReadOnly => "the data folder is read-only",
                Busy or Locked => $"another program holds {name} locked",
                CantOpen => $"{name} cannot be opened there (is the folder read-only or missing?)",
                IoError => $"the disk refused to read or write {name}",
                Corrupt or NotADatabase => $"{name} is damaged",
                _ => error.Message,
            },
            UnauthorizedAccessException => "there is no permission to write in the data folder",
            DirectoryNotFoundException => "the data folder is missing and cannot be made",
            _ => error.Message,
        };
    }

    /// <summary>True for the errors a wait does not mend but a later try may: another program's lock.</summary>
    public static bool IsLocked(Exception error) =>
        error is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is Busy or Locked;

    /// <summary>
    /// True for the errors a fresh connection may not meet: a file opened while its folder was read-only stays
    /// read-only for as long as that connection lives, and a journal that could not be made is looked for anew.
    /// </summary>
    public static bool NeedsReopen(Exception error) =>
        error is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is ReadOnly or CantOpen or IoError;

    public static bool IsDamage(Exception error) =>
        error is SqliteException { SqliteErrorCode: var code } && (code & 0xFF) is Corrupt or NotADatabase;

    private static string? FileInTheWay(string? folder)
    {
        for (string? path = folder; !string.IsNullOrEmpty(path); path = Path.GetDirectoryName(path))
        {
            if (File.Exists(path)) return path;
        }
        return null;
    }

    private static string? FolderInTheWay(string filePath)
    {
        foreach (string path in new[] { filePath, filePath + "-journal", filePath + "-wal" })
        {
            if (Directory.Exists(path)) return path;
        }
        return null;
    }
}
