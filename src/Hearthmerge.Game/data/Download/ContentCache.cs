using System.Security.Cryptography;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Game.Data.Download;

/// <summary>
/// Downloaded content files, encrypted, under &lt;data&gt;/CloudData/&lt;app version&gt;/&lt;release&gt;#&lt;file&gt;, so a
/// release is fetched once per app version. Everything here is input: a name that would leave the version
/// folder is refused, and a file that does not decrypt is deleted so it can be fetched again.
/// </summary>
public sealed class ContentCache
{
    public const string CloudFolderName = "CloudData";
    private const string LogPrefix = "[Content] ";

    private readonly ContentCipher _cipher;
    private readonly ILog _log;

    public ContentCache(string dataFolder, string appVersion, ContentCipher cipher, ILog log)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataFolder);
        _cipher = cipher ?? throw new ArgumentNullException(nameof(cipher));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        if (!ContentNames.IsPlainName(appVersion))
            throw new InvalidOperationException("The app version text cannot name a cache folder.");
        AppVersion = appVersion;
        CloudFolder = Path.Combine(Path.GetFullPath(dataFolder), CloudFolderName);
        VersionFolder = Path.Combine(CloudFolder, appVersion);
    }

    public string AppVersion { get; }
    public string CloudFolder { get; }
    public string VersionFolder { get; }

    public bool Contains(string releaseId, string fileName) => File.Exists(PathOf(releaseId, fileName));

    /// <summary>False when the file is missing or damaged; a damaged one is gone afterwards.</summary>
    public bool TryRead(string releaseId, string fileName, out string text)
    {
        text = "";
        string path = PathOf(releaseId, fileName);
        if (!File.Exists(path)) return false;
        try
        {
            text = _cipher.Decrypt(File.ReadAllBytes(path));
            return true;
        }
        catch (CryptographicException)
        {
            _log.Warning($"{LogPrefix}cached {Path.GetFileName(path)} is damaged; it will be fetched again");
            Delete(releaseId, fileName);
            return false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"{LogPrefix}cached {Path.GetFileName(path)} could not be read ({e.Message})");
            return false;
        }
    }

    /// <summary>
    /// Written beside and moved over, so a crash mid-write never leaves half a file to be read as the release.
    /// False when the disk refused; the content is still good for this run.
    /// </summary>
    public bool Write(string releaseId, string fileName, string text)
    {
        string path = PathOf(releaseId, fileName);
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(VersionFolder);
            File.WriteAllBytes(temporary, _cipher.Encrypt(text));
            File.Move(temporary, path, overwrite: true);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"{LogPrefix}could not cache {Path.GetFileName(path)} ({e.Message})");
            TryDeleteFile(temporary);
            return false;
        }
    }

    public void Delete(string releaseId, string fileName) => TryDeleteFile(PathOf(releaseId, fileName));

    /// <summary>
    /// Drops the caches of other app versions. Older releases of this version stay. A linked folder is
    /// unlinked, never followed, so the delete cannot reach outside the cloud folder.
    /// </summary>
    public void ClearOldFolders()
    {
        string[] folders;
        try
        {
            folders = Directory.Exists(CloudFolder) ? Directory.GetDirectories(CloudFolder) : Array.Empty<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"{LogPrefix}could not list the cache folders ({e.Message})");
            return;
        }
        foreach (string folder in folders)
        {
            if (string.Equals(Path.GetFileName(folder), AppVersion, StringComparison.Ordinal)) continue;
            try
            {
                var info = new DirectoryInfo(folder);
                if (info.LinkTarget != null) info.Delete();
                else info.Delete(recursive: true);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Warning($"{LogPrefix}could not remove old cache folder {Path.GetFileName(folder)} ({e.Message})");
            }
        }
    }

    private string PathOf(string releaseId, string fileName)
    {
        if (!ContentNames.IsReleaseId(releaseId)) throw new ArgumentException("Not a release id.", nameof(releaseId));
        if (!ContentNames.IsPlainName(fileName)) throw new ArgumentException("Not a plain file name.", nameof(fileName));
        string path = Path.GetFullPath(Path.Combine(VersionFolder, ContentNames.CacheFileName(releaseId, fileName)));
        // The patterns already forbid separators; this holds even if they are ever loosened.
        if (!string.Equals(Path.GetDirectoryName(path), VersionFolder, StringComparison.Ordinal))
            throw new ArgumentException("The cache name leaves the version folder.", nameof(fileName));
        return path;
    }

    private void TryDeleteFile(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"{LogPrefix}could not delete {Path.GetFileName(path)} ({e.Message})");
        }
    }
}
