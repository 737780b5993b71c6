using System.Text.RegularExpressions;

namespace Hearthmerge.Game.Data.Download;

/// <summary>
/// The names that end up in addresses and cache paths. The release id arrives in a downloaded file and the
/// version text comes from the build, so both are held to a plain pattern before they touch either.
/// </summary>
public static partial class ContentNames
{
    /// <summary>Between the release id and the file name in a cache file's name.</summary>
    public const string FileNameSpace = "#";

    public static bool IsReleaseId(string? releaseId) => releaseId != null && ReleaseIdPattern().IsMatch(releaseId);

    /// <summary>A file or folder name of one segment: no separators, and never "." or "..".</summary>
    public static bool IsPlainName(string? name) => name != null && PlainNamePattern().IsMatch(name);

    public static string CacheFileName(string releaseId, string fileName) => releaseId + FileNameSpace + fileName;

    [GeneratedRegex("^[A-Za-z0-9_-]{1,64}$")]
    private static partial Regex ReleaseIdPattern();

    [GeneratedRegex("^[A-Za-z0-9][A-Za-z0-9._-]{0,99}$")]
    private static partial Regex PlainNamePattern();
}
