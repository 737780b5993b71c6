using System.Reflection;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Engine.App;

/// <summary>
/// Version, platform and the device id. The id is made once per data folder and kept in a file;
/// it is the player's login key, so it never goes into a log line.
/// </summary>
public sealed class AppInfo
{
    public const string FallbackVersion = "1.0.0";

    public AppInfo(AppPaths paths, ILog log, Assembly? versionSource = null)
    {
        Version = CleanVersion((versionSource ?? Assembly.GetEntryAssembly())
            ?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion);
        DeviceId = LoadOrCreateDeviceId(paths.DeviceIdFile, log);
    }

    public string Version { get; }
    public const string Platform = "Desktop";

    public string PlatformName => Platform;
    public string DeviceId { get; }

    /// <summary>The build appends "+commit"; players see the plain version.</summary>
    internal static string CleanVersion(string? informational)
    {
        string version = informational?.Split('+')[0].Trim() ?? "";
        return version.Length > 0 ? version : FallbackVersion;
    }

    private static string LoadOrCreateDeviceId(string path, ILog log)
    {
        if (File.Exists(path))
        {
            try
            {
                string stored = File.ReadAllText(path).Trim();
                if (IsDeviceId(stored)) return stored;
                log.Warning($"Device id file {path} was empty or damaged; made a new device id");
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                log.Warning($"Device id file {path} could not be read ({e.Message}); made a new device id");
            }
        }

        string id = Guid.NewGuid().ToString("N");
        try
        {
            // Written beside and moved in, so a crash mid-write never leaves a half id.
            string temporary = path + ".tmp";
            File.WriteAllText(temporary, id);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Device id could not be saved to {path} ({e.Message}); it will change at the next start");
        }
        return id;
    }

    private static bool IsDeviceId(string text) => text.Length == 32 && text.All(char.IsAsciiHexDigit);
}
