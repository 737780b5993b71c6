using System.Security.Cryptography;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Game.Data.Download;

/// <summary>
/// Downloaded content files, encrypted, under &lt;data&gt;/CloudData/&lt;app version&gt;/&lt;release&gt;#&lt;file&gt;, so a
/// release is fetched once per app version. Everything here is input: a name that would leave the version
/// folder is refused, a link anywhere below the data folder is never followed (a link put there could point
/// a write or a delete outside), and a file that does not decrypt is deleted so it can be fetched again.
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

    public bool Contains(string releaseId, string fileName)
    {
        string path = PathOf(releaseId, fileName);
        return FoldersAreReal() && File.Exists(path) && !IsLink(path);
    }

    /// <summary>False when the file is missing or damaged; a damaged one is gone afterwards.</summary>
    public bool TryRead(string releaseId, string fileName, out string text)
    {
        text = "";
        string path = PathOf(releaseId, fileName);
        if (!FoldersAreReal() || !File.Exists(path)) return false;
        if (IsLink(path))
        {
            _log.Warning($"{LogPrefix}cached {Path.GetFileName(path)} is a link; removed it, it will be fetched again");
            TryDeleteFile(path);
            return false;
        }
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
            // Checked before the folders are made too, or the make itself would follow a link.
            if (!FoldersAreReal()) return false;
            Directory.CreateDirectory(VersionFolder);
            if (!FoldersAreReal()) return false;
            // A leftover, or a link planted in its place: deleting takes the link, not its target, and the
            // exclusive create then refuses anything that appears in between.
            File.Delete(temporary);
            using (var stream = new FileStream(temporary, FileMode.CreateNew, FileAccess.Write, FileShare.None))
                stream.Write(_cipher.Encrypt(text));
            // A rename replaces a link at the final name rather than writing through it.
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
        if (!FoldersAreReal()) return;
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

    /// <summary>
    /// The cloud and version folders, where they exist, are real folders: a link there would carry every
    /// path built on them outside the data folder.
    /// </summary>
    private bool FoldersAreReal()
    {
        foreach (string folder in new[] { CloudFolder, VersionFolder })
        {
            if (!IsLink(folder)) continue;
            _log.Warning($"{LogPrefix}{Path.GetFileName(folder)} is a link, not a folder; the cache is not used");
            return false;
        }
        return true;
    }

    private static bool IsLink(string path)
    {
        try
        {
            return new FileInfo(path).LinkTarget != null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Something is there that cannot even be looked at: treat it as the worst case.
            return true;
        }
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
