using System.Text.RegularExpressions;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Platform.Credentials;

/// <summary>
/// Credentials as files of their own in a folder that only the user may enter, each readable and writable by
/// the user alone (0600). A desktop without a keyring has nothing stronger: a key kept beside the files would
/// protect nothing. Values never reach the log; problems are logged by key.
/// </summary>
public sealed partial class ProtectedFileStore : IProtectedStore
{
    public const string FolderName = "credentials";
    public const UnixFileMode PrivateFile = UnixFileMode.UserRead | UnixFileMode.UserWrite;
    public const UnixFileMode FolderMode = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;

    private readonly string _folder;
    private readonly ILog _log;

    public ProtectedFileStore(string dataFolder, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataFolder);
        _folder = Path.Combine(dataFolder, FolderName);
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public string Folder => _folder;

    public string PathOf(string key) => Path.Combine(_folder, CheckedKey(key));

    public string Get(string key)
    {
        string path = PathOf(key);
        try
        {
            if (!File.Exists(path)) return "";
            if (!OperatingSystem.IsWindows() && (File.GetUnixFileMode(path) & ~PrivateFile) != 0)
            {
                // Someone widened it: close it again before the credential is used.
                File.SetUnixFileMode(path, PrivateFile);
                _log.Warning($"Protected storage: {key} was readable by others; made it private again");
            }
            return File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"Protected storage: {key} could not be read ({e.GetType().Name})");
            return "";
        }
    }

    public bool Set(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        string path = PathOf(key);
        string temporary = path + ".tmp";
        try
        {
            MakeFolder();
            File.Delete(temporary);
            // Made private before the first byte goes in, and moved into place whole.
            var options = new FileStreamOptions { Mode = System.IO.FileMode.CreateNew, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = PrivateFile;
            using (var stream = new FileStream(temporary, options))
            using (var writer = new StreamWriter(stream))
            {
                writer.Write(value);
            }
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Protected storage: {key} could not be stored ({e.GetType().Name})");
            TryDelete(temporary);
            return false;
        }
    }

    public void DeleteAll()
    {
        try
        {
            if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"Protected storage could not be cleared ({e.GetType().Name})");
        }
    }

    private void MakeFolder()
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(_folder);
            return;
        }
        Directory.CreateDirectory(_folder, FolderMode);
        if (File.GetUnixFileMode(_folder) != FolderMode) File.SetUnixFileMode(_folder, FolderMode);
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next write, which deletes it first.
        }
    }

    private static string CheckedKey(string key) =>
        key != null && KeyPattern().IsMatch(key) ? key : throw new ArgumentException($"'{key}' is not a protected-storage key.", nameof(key));

    [GeneratedRegex("^[a-z0-9_]{1,64}$")]
    private static partial Regex KeyPattern();
}
