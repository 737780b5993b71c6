using Hearthmerge.Game.Core.Json;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Data.Saving;

/// <summary>
/// One copy of the save (local or cloud) read into records. A key that is absent or empty reads as a default
/// record; a key whose text does not parse is noted as unreadable, so the choice can prefer the other copy.
/// </summary>
public sealed class SaveCopy
{
    private readonly HashSet<string> _unreadable = new(StringComparer.Ordinal);

    private SaveCopy(string name, IReadOnlyDictionary<string, string> texts)
    {
        Name = name;
        Texts = texts;
        IsEmpty = SaveKeys.All.All(k => string.IsNullOrEmpty(texts.GetValueOrDefault(k)));
        PlayerResources = Read<PlayerResources>(SaveKeys.PlayerResources);
        GameBoardState = Read<GameBoardState>(SaveKeys.GameBoardState);
        StorageState = Read<StorageState>(SaveKeys.StorageState);
        MilestoneState = Read<MilestoneState>(SaveKeys.MilestoneState);
        FlashSalesState = Read<FlashSalesState>(SaveKeys.FlashSalesState);
        EventsState = Read<EventsState>(SaveKeys.EventsState);
        TaskState = Read<TaskState>(SaveKeys.TaskState);
        ThemeState = Read<ThemeState>(SaveKeys.ThemeState);
        UnlockedElementsList = Read<List<string>>(SaveKeys.UnlockedElementsList);
        PlayerInfo = Read<PlayerInfo>(SaveKeys.PlayerInfo);
    }

    public string Name { get; }
    public IReadOnlyDictionary<string, string> Texts { get; }
    /// <summary>No key holds anything: a new player, or a backend account that never saved.</summary>
    public bool IsEmpty { get; }
    public IReadOnlyCollection<string> Unreadable => _unreadable;
    public bool IsWhole => _unreadable.Count == 0;
    /// <summary>The save's stamp; a copy whose player info cannot be read has none to compare.</summary>
    public int SavedAt => _unreadable.Contains(SaveKeys.PlayerInfo) ? int.MinValue : PlayerInfo.dataSavedAt;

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

    public static SaveCopy From(string name, IReadOnlyDictionary<string, string>? texts) =>
        new(name, texts ?? new Dictionary<string, string>());

    private T Read<T>(string key) where T : new()
    {
        string? text = Texts.GetValueOrDefault(key);
        if (string.IsNullOrEmpty(text) || text.Trim() == "null") return new T();
        if (GameJson.TryDeserialize<T>(text, out var value, out _)) return value;
        _unreadable.Add(key);
        return new T();
    }
}
