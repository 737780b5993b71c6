/*
 * Reads the stored id from the data folder and, when it is missing, damaged or unreadable, makes a
 * new one and tries to save it. File trouble is logged rather than thrown, so LoadOrCreate still
 * returns an id when the disk refuses.
 */
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Platform.Analytics;

/// <summary>
/// The id analytics know this install by: random, made once per data folder, and unrelated to the device key,
/// which is a login credential and never leaves the backend.
/// </summary>
public sealed class AnalyticsInstallId
{
    public const string FileName = "analytics-id";

    public AnalyticsInstallId(string value)
    {
        ArgumentException.ThrowIfNullOrEmpty(value);
        Value = value;
    }

    public string Value { get; }

    public static AnalyticsInstallId LoadOrCreate(string folder, ILog log)
    {
        ArgumentNullException.ThrowIfNull(log);
        string path = Path.Combine(folder, FileName);
        try
        {
            if (File.Exists(path))
            {
                string stored = File.ReadAllText(path).Trim();
                // Matches the form written below: Guid format "N" gives 32 hex digits without
                // dashes. Anything else falls through to a new id.
                if (stored.Length == 32 && stored.All(char.IsAsciiHexDigit)) return new AnalyticsInstallId(stored);
                log.Warning("The analytics id file was damaged; made a new analytics id");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Warning($"The analytics id could not be read ({e.Message}); made a new one");
        }

        string id = Guid.NewGuid().ToString("N");
        try
        {
            Directory.CreateDirectory(folder);
            // Written beside the target and then moved over it, so an interrupted write does not
            // leave half an id under the real name.
            string temporary = path + ".tmp";
            File.WriteAllText(temporary, id);
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"The analytics id could not be saved ({e.Message}); it will change at the next start");
        }
        return new AnalyticsInstallId(id);
    }
}
