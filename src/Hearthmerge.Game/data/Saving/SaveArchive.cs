using System.Globalization;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Json;

namespace Hearthmerge.Game.Data.Saving;

/// <summary>
/// Keeps a copy of a save as a file of its own before something replaces it for good (a reset asked for by the
/// cloud copy, a conflict decided against one copy). Files, not store keys: a reset deletes every key.
/// </summary>
public sealed class SaveArchive
{
    public const string FolderName = "saves-aside";

    private readonly string _folder;
    private readonly IWallClock _clock;
    private readonly ILog _log;

    public SaveArchive(string folder, IWallClock clock, ILog log)
    {
        ArgumentException.ThrowIfNullOrEmpty(folder);
        _folder = Path.GetFullPath(folder);
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    public string Folder => _folder;

    /// <summary>
    /// Writes <paramref name="texts"/> under a new name saying when and why; the path, or null when it could not
    /// be written (logged), so the caller can refuse to overwrite what it could not keep.
    /// </summary>
    public string? Keep(string reason, string copyName, IReadOnlyDictionary<string, string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        string stamp = _clock.UtcNow.UtcDateTime.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string name = $"{stamp}-{Safe(reason)}-{Safe(copyName)}-{Guid.NewGuid().ToString("N")[..6]}.json";
        string path = Path.Combine(_folder, name);
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(_folder);
            File.WriteAllText(temporary, GameJson.Serialize(new SortedDictionary<string, string>(texts.ToDictionary(), StringComparer.Ordinal)));
            File.Move(temporary, path);
            _log.Info($"The {copyName} save was kept aside ({reason}) in {name}");
            return path;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Error($"The {copyName} save could not be kept aside ({reason}): {e.Message}");
            try
            {
                File.Delete(temporary);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // The error above already says the copy is not there.
            }
            return null;
        }
    }

    private static string Safe(string text) => new(text.Where(char.IsAsciiLetterOrDigit).Take(24).ToArray());
}
