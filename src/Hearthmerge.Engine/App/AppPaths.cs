namespace Hearthmerge.Engine.App;

/// <summary>
/// Where the game keeps its files: the override if given, else $HEARTHMERGE_DATA_DIR, else
/// $XDG_DATA_HOME/Hearthmerge, else ~/.local/share/Hearthmerge. The folder exists once this is made, unless
/// the system refused it: then <see cref="Problem"/> says why, and the game plays on without saving.
/// </summary>
public sealed class AppPaths
{
    public const string DataFolderVariable = "HEARTHMERGE_DATA_DIR";
    public const string FolderName = "Hearthmerge";

    public AppPaths(string? dataFolder = null)
        : this(dataFolder, Environment.GetEnvironmentVariable, Environment.GetFolderPath(Environment.SpecialFolder.UserProfile)) { }

    internal AppPaths(string? dataFolder, Func<string, string?> environment, string home)
    {
        DataFolder = Path.GetFullPath(Resolve(dataFolder, environment, home));
        try
        {
            Directory.CreateDirectory(DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Problem = e.Message;
        }
    }

    public string DataFolder { get; }

    /// <summary>Why the data folder could not be made, or null.</summary>
    public string? Problem { get; }
    public string PrefsFile => Path.Combine(DataFolder, "prefs.db");
    public string LogFile => Path.Combine(DataFolder, "logs", "hearthmerge.log");
    public string DeviceIdFile => Path.Combine(DataFolder, "device-id");

    private static string Resolve(string? dataFolder, Func<string, string?> environment, string home)
    {
        if (!string.IsNullOrWhiteSpace(dataFolder)) return dataFolder;

        string? fromVariable = environment(DataFolderVariable);
        if (!string.IsNullOrWhiteSpace(fromVariable)) return fromVariable;

        // A relative XDG_DATA_HOME is invalid by the XDG rules and would land in the working directory.
        string? xdg = environment("XDG_DATA_HOME");
        if (!string.IsNullOrWhiteSpace(xdg) && Path.IsPathRooted(xdg)) return Path.Combine(xdg, FolderName);

        if (string.IsNullOrWhiteSpace(home))
            throw new InvalidOperationException($"No home folder to keep game data in; set {DataFolderVariable}.");
        return Path.Combine(home, ".local", "share", FolderName);
    }
}
