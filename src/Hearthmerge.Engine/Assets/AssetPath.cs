namespace Hearthmerge.Engine.Assets;

/// <summary>Turns a relative asset path into a file path, refusing anything that would leave the assets folder.</summary>
internal static class AssetPath
{
    /// <summary>The full file path, or null when the path is empty, rooted or climbs out of <paramref name="root"/>.</summary>
    public static string? Resolve(string root, string relative, string extension)
    {
        if (string.IsNullOrWhiteSpace(relative)) return null;
        if (Path.IsPathRooted(relative) || relative.Contains(':') || relative.Contains('\0')) return null;
        foreach (var segment in relative.Split('/', '\\'))
            if (segment is ".." or "." || segment.Length == 0) return null;

        string fullRoot = Path.GetFullPath(root);
        string full = Path.GetFullPath(Path.Combine(fullRoot, relative + extension));
        string prefix = fullRoot.EndsWith(Path.DirectorySeparatorChar) ? fullRoot : fullRoot + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }
}
