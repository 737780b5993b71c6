using System.Globalization;

namespace Hearthmerge.Engine.Storage;

/// <summary>Moving a database file aside with its journal, so a fresh one can start in its place.</summary>
public static class DatabaseFiles
{
    private static readonly string[] Companions = ["-journal", "-wal", "-shm"];

    /// <summary>Moves the file to "&lt;file&gt;.&lt;label&gt;-&lt;UTC stamp&gt;" (never over an earlier one) and returns that path.</summary>
    public static string MoveAside(string path, string label, DateTimeOffset now)
    {
        string target = FreeName(path, label, now);
        File.Move(path, target);
        // A leftover journal would be replayed into the fresh file, so it goes with the damaged one.
        foreach (var suffix in Companions)
        {
            if (File.Exists(path + suffix)) File.Move(path + suffix, target + suffix);
        }
        return target;
    }

    /// <summary>Copies the file beside itself under the same naming, leaving it in place; returns the copy's path.</summary>
    public static string CopyAside(string path, string label, DateTimeOffset now)
    {
        string target = FreeName(path, label, now);
        File.Copy(path, target);
        return target;
    }

    private static string FreeName(string path, string label, DateTimeOffset now)
    {
        string stamp = now.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.{label}-{stamp}";
        for (int n = 2; File.Exists(target); n++) target = $"{path}.{label}-{stamp}-{n}";
        return target;
    }
}
