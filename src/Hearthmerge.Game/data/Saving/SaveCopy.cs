using System.Text.Json;
using System.Text.Json.Serialization.Metadata;
using Hearthmerge.Game.Core.Json;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Data.Saving;

/// <summary>
/// One copy of the save (local or cloud) read into records. A copy with nothing under any key is empty (a new
/// player, or an account that never saved). Otherwise every key must hold its record: a key that is missing or
/// empty, stored as another kind, "null", text that does not parse, an object that names none of the record's
/// members, or a board with no cells is unreadable, so the choice can prefer the other copy. The record read for
/// an unreadable key is whatever could be read, over the defaults.
/// </summary>
public sealed class SaveCopy
{
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);

    private SaveCopy(string name, IReadOnlyDictionary<string, string> texts, IReadOnlySet<string>? wrongKind)
    {
        Name = name;
        Texts = texts;
        IsEmpty = SaveKeys.All.All(k => string.IsNullOrEmpty(texts.GetValueOrDefault(k))) && (wrongKind == null || wrongKind.Count == 0);
        if (!IsEmpty && wrongKind != null) _unreadable.UnionWith(wrongKind);
        PlayerResources = Read<PlayerResources>(SaveKeys.PlayerResources);
        GameBoardState = Read<GameBoardState>(SaveKeys.GameBoardState);
        StorageState = Read<StorageState>(SaveKeys.StorageState);
        MilestoneState = Read<MilestoneState>(SaveKeys.MilestoneState);
        FlashSalesState = Read<FlashSalesState>(SaveKeys.FlashSalesState);
        EventsState = Read<EventsState>(SaveKeys.EventsState);
        TaskState = Read<TaskState>(SaveKeys.TaskState);
        ThemeState = Read<ThemeState>(SaveKeys.ThemeState);
        UnlockedElementsList = Read<List<string>>(SaveKeys.UnlockedElementsList);
        PlayerInfo = Read<PlayerInfo>(SaveKeys.PlayerInfo, out bool infoParsed);
        if (!IsEmpty && GameBoardState.Count == 0) _unreadable.Add(SaveKeys.GameBoardState);
        Revision = infoParsed ? PlayerInfo.SaveRevision : -1;
    }

    public string Name { get; }
    public IReadOnlyDictionary<string, string> Texts { get; }
    public bool IsEmpty { get; }
    public IReadOnlyCollection<string> Unreadable => _unreadable;
    public bool IsWhole => _unreadable.Count == 0;

    /// <summary>The save's revision; -1 when its player info could not be read at all.</summary>
    public int Revision { get; }

    /// <summary>The save's wall-clock stamp; a copy whose player info cannot be read has none to compare.</summary>
    public int SavedAt => Revision < 0 ? int.MinValue : PlayerInfo.DataSavedAt;

    public PlayerResources PlayerResources { get; }
    public GameBoardState GameBoardState { get; }
    public StorageState StorageState { get; }
    public MilestoneState MilestoneState { get; }
    public FlashSalesState FlashSalesState { get; }
    public EventsState EventsState { get; }
    public TaskState TaskState { get; }
    public ThemeState ThemeState { get; }
    public List<string> UnlockedElementsList { get; }
    public PlayerInfo PlayerInfo { get; }

    /// <param name="wrongKind">Keys the store holds as a number rather than text; their text in <paramref name="texts"/> is the number's.</param>
    public static SaveCopy From(string name, IReadOnlyDictionary<string, string>? texts, IReadOnlySet<string>? wrongKind = null) =>
        new(name, texts ?? new Dictionary<string, string>(), wrongKind);

    /// <summary>Both copies hold the very same save, texts and all.</summary>
    public bool SameSaveAs(SaveCopy other)
    {
        ArgumentNullException.ThrowIfNull(other);
        return SaveKeys.All.All(k => string.Equals(Texts.GetValueOrDefault(k) ?? "", other.Texts.GetValueOrDefault(k) ?? "", StringComparison.Ordinal));
    }

    private T Read<T>(string key) where T : new() => Read<T>(key, out _);

    private T Read<T>(string key, out bool parsed) where T : new()
    {
        parsed = false;
        string? text = Texts.GetValueOrDefault(key);
        if (IsEmpty) return new T();
        if (!_unreadable.Contains(key) && GameJson.TryDeserialize<T>(text, out var value, out _))
        {
            parsed = true;
            if (!NamesAMember<T>(text!)) _unreadable.Add(key);
            return value;
        }
        _unreadable.Add(key);
        return new T();
    }

    /// <summary>An object record's text must name at least one of its members: "{}" is no save of anything.</summary>
    private static bool NamesAMember<T>(string text)
    {
        var info = GameJson.Options.GetTypeInfo(typeof(T));
        if (info.Kind != JsonTypeInfoKind.Object) return true;
        try
        {
            using var document = JsonDocument.Parse(text);
            if (document.RootElement.ValueKind != JsonValueKind.Object) return false;
            var members = info.Properties.Select(p => p.Name).ToHashSet(StringComparer.Ordinal);
            return document.RootElement.EnumerateObject().Any(p => members.Contains(p.Name));
        }
        catch (JsonException)
        {
            return false;
        }
    }
}
