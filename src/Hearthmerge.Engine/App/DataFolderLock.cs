namespace Hearthmerge.Engine.App;

/// <summary>
/// One running game per data folder. The lock is the system's lock on a file in the folder, so it goes with
/// the process however that ends, and a stale lock file never keeps the next start out.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "hearthmerge.lock";

    private FileStream? _stream;

    private DataFolderLock(DataFolderLockState state, FileStream? stream, string? problem)
    {
        State = state;
        _stream = stream;
        Problem = problem;
    }

    public DataFolderLockState State { get; }

    /// <summary>Why the lock file could not be made, when <see cref="State"/> is <see cref="DataFolderLockState.Unavailable"/>.</summary>
    public string? Problem { get; }

    /// <summary>Never throws for the folder's sake: what went wrong is in <see cref="State"/> and <see cref="Problem"/>.</summary>
    public static DataFolderLock Acquire(string folder)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(folder);
        string path = Path.Combine(folder, FileName);
        try
        {
            return Held(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (!File.Exists(path)) return new DataFolderLock(DataFolderLockState.Unavailable, null, e.Message);
            try
            {
                // A read-only folder still takes the lock on a lock file left by an earlier run.
                return Held(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.None));
            }
            catch (UnauthorizedAccessException denied)
            {
                return new DataFolderLock(DataFolderLockState.Unavailable, null, denied.Message);
            }
            catch (IOException)
            {
                // The file is there and readable, so only another holder's lock refuses it.
                return new DataFolderLock(DataFolderLockState.HeldElsewhere, null, null);
            }
        }
    }

    public void Dispose()
    {
        _stream?.Dispose();
        _stream = null;
    }

    private static DataFolderLock Held(FileStream stream) => new(DataFolderLockState.Held, stream, null);
}
