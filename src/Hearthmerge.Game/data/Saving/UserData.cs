using System.Globalization;
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Json;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Core.Utilities;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Platform.Backend;

namespace Hearthmerge.Game.Data.Saving;

/// <summary>
/// The player's progress in two places under the same ten keys: the key-value store (local) and the
/// backend's user-data record (cloud). At start-up it loads the newer copy into the shared player data and
/// game state; during play it writes both when the save loop asks.
/// No case starts a new game over existing progress, and a copy that cannot be read is kept aside, never
/// loaded over the good one.
/// </summary>
public sealed class UserData : IUserData
{
    public const int MaxReadRetries = 3;
    public const string UnreadableBackupPrefix = "unreadable_";

    private readonly GameState _gameState;
    private readonly PlayerData _playerData;
    private readonly GameSettings _settings;
    private readonly IBackendClient _backend;
    private readonly IBackendLogin _login;
    private readonly ISignalBus _signals;
    private readonly PrefsHelper _prefs;
    private readonly SaveRequests _saveRequests;
    private readonly SaveGate _gate;
    private readonly ITermsConsent _consent;
    private readonly SaveArchive _archive;
    private readonly string _appVersion;
    private readonly ILog _log;
    private int _retries = MaxReadRetries;
    // The save as last stamped (a change since earns a new revision) and as last written to the store (a change
    // since is progress a kill would lose).
    private Dictionary<string, string>? _stamped;
    private Dictionary<string, string>? _writtenLocal;
    public const string TakeCloudKey = "take_cloud_at_next_load";

    public UserData(GameState gameState, PlayerData playerData, GameSettings settings, IBackendClient backend,
        IBackendLogin login, ISignalBus signals, PrefsHelper prefs, SaveRequests saveRequests, SaveGate gate,
        ITermsConsent consent, SaveArchive archive, AppVersion appVersion, ILog log)
    {
        _gameState = gameState ?? throw new ArgumentNullException(nameof(gameState));
        _playerData = playerData ?? throw new ArgumentNullException(nameof(playerData));
        _settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _backend = backend ?? throw new ArgumentNullException(nameof(backend));
        _login = login ?? throw new ArgumentNullException(nameof(login));
        _signals = signals ?? throw new ArgumentNullException(nameof(signals));
        _prefs = prefs ?? throw new ArgumentNullException(nameof(prefs));
        _saveRequests = saveRequests ?? throw new ArgumentNullException(nameof(saveRequests));
        _gate = gate ?? throw new ArgumentNullException(nameof(gate));
        _consent = consent ?? throw new ArgumentNullException(nameof(consent));
        _archive = archive ?? throw new ArgumentNullException(nameof(archive));
        _appVersion = appVersion?.Text ?? "";
        _log = log ?? throw new ArgumentNullException(nameof(log));
    }

    private IKeyValueStore Store => _prefs.Store;

    /// <summary>A cloud write can be tried: the backend knows who the player is.</summary>
    public bool CanWriteCloud => _backend.IsClientLoggedIn;

    /// <summary>The revision this device last knew both copies to hold.</summary>
    public int AgreedRevision => Store.GetInt(SaveKeys.AgreedRevision, 0);

    /// <summary>Raised after the last failed read, so the loading screen can log in again instead of waiting for good.</summary>
    public event Action? RemoteReadFailed;

    public void Initialize()
    {
    }

    /// <summary>
    /// After each successful login. The read retries are counted per login: a later login (after the
    /// network came back, or an account switch) must not inherit a spent budget and leave the start-up stuck.
    /// </summary>
    public void RetrieveUserRemoteSave(string id)
    {
        _retries = MaxReadRetries;
        if (_backend.IsClientLoggedIn) GetUserData(id);
        else _login.LoginWithDeviceID();
        if (_prefs.FirstTimeRunningGame())
        {
            _prefs.SaveStartDate(_prefs.LocalNow());
            _prefs.SetNotFirstTimeRunningGame();
        }
    }

    public void GetUserData(string id)
    {
        _backend.GetUserData(id,
            data =>
            {
                _log.Info("Got user data:");
                SetLocalOrCloudUserData(data);
            },
            error =>
            {
                if (_retries <= 0)
                {
                    _log.Error(error.GenerateErrorReport(""));
                    RemoteReadFailed?.Invoke();
                    return;
                }
                _retries--;
                GetUserData(id);
            });
    }

    /// <summary>The local copy in the backend answer's shape; "" for a key the store lacks.</summary>
    public Dictionary<string, string> GetLocalUserData()
    {
        var data = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (string key in SaveKeys.All) data[key] = Store.GetString(key, "");
        return data;
    }

    /// <summary>
    /// The local-versus-cloud choice (<see cref="SaveChoice"/>). A backend answer without a record counts as an
    /// empty copy, so a device with a save adopts it on a fresh account instead of starting over.
    /// </summary>
    public void SetLocalOrCloudUserData(IReadOnlyDictionary<string, string>? cloudData)
    {
        SaveCopy local = ReadLocalCopy();
        SaveCopy cloud = SaveCopy.From("cloud", cloudData);
        if (Store.GetInt(TakeCloudKey, 0) == 1) local = TakeCloud(local, cloud);
        int agreed = AgreedRevision;
        _log.Info($"Save revisions: local {Describe(local)}, cloud {Describe(cloud)}, last agreed {agreed.ToString(CultureInfo.InvariantCulture)}");

        if (!cloud.Unreadable.Contains(SaveKeys.PlayerInfo) && cloud.PlayerInfo.ResetGame && KeepAsideBeforeReset(local, cloud))
        {
            SetNewUsersData();
            _signals.Fire(new ResetGameCommandSignal());
            _prefs.ResetShovelTutorialCompleted();
            _saveRequests.NeedSaveCloud = true;
            return;
        }

        KeepUnreadable(local);
        KeepUnreadable(cloud);
        var choice = SaveChoice.Make(local, cloud, agreed, TimeHelper.UnixSeconds(_prefs.Clock));
        if (choice.Chosen is not { } chosen)
        {
            SetNewUsersData();
            return;
        }
        SaveCopy other = choice.Other!;
        if (choice.IsConflict)
        {
            _log.Warning($"The local and cloud saves both moved on since they last agreed at revision {agreed.ToString(CultureInfo.InvariantCulture)} " +
                $"(local {Describe(local)}, cloud {Describe(cloud)}): loading the {chosen.Name} save; the {other.Name} save is kept aside.");
            _archive.Keep("conflict", other.Name, other.Texts);
            // The cloud still holds the other game: it gets this one now rather than at the next period.
            if (chosen == local) _saveRequests.NeedSaveCloud = true;
        }
        if (!other.IsWhole && !other.IsEmpty && chosen.IsWhole)
            _log.Error($"The {other.Name} save could not be read ({string.Join(", ", other.Unreadable)}); loading the {chosen.Name} save.");
        if (!chosen.IsWhole)
            _log.Error($"The {chosen.Name} save could not be read in part ({string.Join(", ", chosen.Unreadable)}); those parts start fresh, the old text is kept aside.");
        _log.Info((chosen == local ? "<color=green>*** Loaded local user data ***</color>" : "<color=green>*** Loaded cloud user data ***</color>") + $" ({choice.Reason})");

        // The revision goes on from the higher of the two, so it keeps growing whichever copy was loaded.
        chosen.PlayerInfo.SaveRevision = Math.Max(0, Math.Max(local.Revision, cloud.Revision));
        if (cloud.IsWhole && !cloud.IsEmpty && cloud.Revision > agreed) Store.SetInt(SaveKeys.AgreedRevision, cloud.Revision);
        SetExistingUserData(chosen);
    }

    /// <summary>Kept in the store: a quit before the reload must not let the device's game win the next start.</summary>
    public void TakeCloudAtNextLoad()
    {
        Store.SetInt(TakeCloudKey, 1);
        Store.Flush();
    }

    /// <summary>
    /// After the player chose a linked account's progress: the device's own game is kept aside and counts as no
    /// copy, so the account's is loaded whatever the revisions say. An account without a whole save changes nothing.
    /// </summary>
    private SaveCopy TakeCloud(SaveCopy local, SaveCopy cloud)
    {
        Store.DeleteKey(TakeCloudKey);
        Store.Flush();
        if (cloud.IsEmpty || !cloud.IsWhole) return local;
        if (!local.IsEmpty && _archive.Keep("account_switch", local.Name, local.Texts) == null)
        {
            _log.Error("The device's save could not be kept aside before loading the account's; the choice goes by the revisions.");
            return local;
        }
        Store.SetInt(SaveKeys.AgreedRevision, Math.Max(0, cloud.Revision));
        return SaveCopy.From(local.Name, null);
    }

    /// <summary>The local copy; a key held as a number instead of text is unreadable, and its number is kept as its text.</summary>
    private SaveCopy ReadLocalCopy()
    {
        const string notText = "\u0000";
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var wrongKind = new HashSet<string>(StringComparer.Ordinal);
        foreach (string key in SaveKeys.All)
        {
            string text = Store.HasKey(key) ? Store.GetString(key, notText) : "";
            if (text != notText)
            {
                texts[key] = text;
                continue;
            }
            wrongKind.Add(key);
            // Two different defaults give the same answer only when the key holds an int.
            texts[key] = Store.GetInt(key, 1) == Store.GetInt(key, 2)
                ? Store.GetInt(key, 0).ToString(CultureInfo.InvariantCulture)
                : Store.GetFloat(key, 0f).ToString("R", CultureInfo.InvariantCulture);
        }
        return SaveCopy.From("local", texts, wrongKind);
    }

    public void SetNewUsersData()
    {
        _log.Info("Setting New User Data");
        _gameState.ResetGameState();
        _playerData.ResetGameSave();
        DataIsReady();
    }

    public void SetExistingUserData(SaveCopy data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _gameState.BoardState = data.GameBoardState;
        _gameState.StorageState = data.StorageState;
        _gameState.MilestoneState = data.MilestoneState;
        _gameState.FlashSalesState = data.FlashSalesState;
        _gameState.EventsState = data.EventsState;
        _gameState.ThemeState = data.ThemeState;
        _gameState.TaskState = data.TaskState;
        if (SavedAmounts.Clamp(data.PlayerResources) is { } clamped)
            _log.Warning($"The {data.Name} save held resource amounts out of range; kept within bounds: {clamped}.");
        _playerData.PlayerResources = data.PlayerResources;
        _playerData.PlayerInfo = data.PlayerInfo;
        _playerData.UnlockedElementsList = data.UnlockedElementsList;

        if (_consent.TermsAccepted) DataIsReady();
        else _consent.RequestConsent(() => _login.LinkWithGoogleAccount(DataIsReady));
    }

    /// <summary>Lifts every save hold: the holds of flows before this load no longer mean anything.</summary>
    public void DataIsReady()
    {
        _settings.DataStatus.IsUserDataReady = true;
        if (string.IsNullOrEmpty(_playerData.PlayerInfo.StartedOnVersion)) _playerData.PlayerInfo.StartedOnVersion = _appVersion;
        _gate.Clear();
        _stamped = CurrentSave();
        _writtenLocal = GetLocalUserData();
        _log.Info("<color=#EA6262>Started saving progression!</color>");
    }

    /// <summary>The save as the shared state holds it now.</summary>
    public Dictionary<string, string> CurrentSave() =>
        BuildSave(_playerData.PlayerResources, _playerData.UnlockedElementsList, _playerData.PlayerInfo, _gameState);

    /// <summary>Something in the save changed since it was last written locally.</summary>
    public bool HasUnsavedChanges()
    {
        var now = CurrentSave();
        if (_writtenLocal == null)
        {
            // Nothing loaded yet: what there is now counts as written.
            _writtenLocal = now;
            return false;
        }
        return !Same(now, _writtenLocal);
    }

    /// <summary>Stamps the save before a write: a new revision when anything changed since the last stamp, and the time.</summary>
    public void Stamp(int unixSeconds)
    {
        var info = _playerData.PlayerInfo;
        if (_stamped == null || !Same(CurrentSave(), _stamped))
            info.SaveRevision = info.SaveRevision == int.MaxValue ? int.MaxValue : Math.Max(0, info.SaveRevision) + 1;
        info.DataSavedAt = unixSeconds;
        _stamped = CurrentSave();
    }

    /// <summary>
    /// The ten texts are set and then flushed together: the store writes a flush as one transaction, so a
    /// crash mid-save leaves the previous save whole. False when the store could not write.
    /// </summary>
    public bool SaveLocalUserData()
    {
        string? previousProblem = LastSaveProblem;
        var texts = CurrentSave();
        try
        {
            foreach (var (key, text) in texts) Store.SetString(key, text);
            if (Store.Flush())
            {
                _writtenLocal = texts;
                LastSaveProblem = null;
                return true;
            }
            LastSaveProblem = Store.Problem ?? "the save could not be written";
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            LastSaveProblem = e.Message;
        }
        // One line per new reason: a refused save is tried again every second.
        if (LastSaveProblem != previousProblem) _log.Error($"The local save could not be written: {LastSaveProblem}");
        return false;
    }

    /// <summary>Why the last local save failed, in words for the player; null after one that worked.</summary>
    public string? LastSaveProblem { get; private set; }

    public void SaveResourceData(PlayerData playerData, Action? onSuccess = null, Action? onFailure = null)
    {
        ArgumentNullException.ThrowIfNull(playerData);
        int revision = playerData.PlayerInfo.SaveRevision;
        SetUserData(BuildSave(playerData.PlayerResources, playerData.UnlockedElementsList, playerData.PlayerInfo, _gameState),
            () =>
            {
                RecordAgreement(revision);
                onSuccess?.Invoke();
            }, onFailure);
    }

    /// <summary>The reset save: a new game's records, whatever the shared state holds.</summary>
    public void SaveEmptyResourceData(Action? onSuccess = null, Action? onFailure = null) =>
        SetUserData(BuildSave(new PlayerResources(), new List<string>(), new PlayerInfo(), new GameState()), onSuccess, onFailure);

    /// <summary>Never retries: the save loop writes again at its next cloud period.</summary>
    public void SetUserData(IReadOnlyDictionary<string, string> data, Action? onSuccess = null, Action? onFailure = null)
    {
        _backend.UpdateUserData(data,
            () =>
            {
                _log.Info("<color=green>*** Successfully SaveUserDataToCloud ***</color>");
                onSuccess?.Invoke();
            },
            error =>
            {
                _log.Error("Setting the user data failed");
                _log.Error(error.GenerateErrorReport($"Is user on Tutorial: {(GlobalProperties.IsTutorialRunning ? "True" : "False")}"));
                onFailure?.Invoke();
            });
    }

    /// <summary>The ten keys in the order they are written.</summary>
    public static Dictionary<string, string> BuildSave(PlayerResources resources, List<string> unlocked, PlayerInfo info, GameState state) => new(StringComparer.Ordinal)
    {
        [SaveKeys.PlayerResources] = GameJson.Serialize(resources),
        [SaveKeys.GameBoardState] = GameJson.Serialize(state.BoardState),
        [SaveKeys.StorageState] = GameJson.Serialize(state.StorageState),
        [SaveKeys.MilestoneState] = GameJson.Serialize(state.MilestoneState),
        [SaveKeys.FlashSalesState] = GameJson.Serialize(state.FlashSalesState),
        [SaveKeys.EventsState] = GameJson.Serialize(state.EventsState),
        [SaveKeys.TaskState] = GameJson.Serialize(state.TaskState),
        [SaveKeys.ThemeState] = GameJson.Serialize(state.ThemeState),
        [SaveKeys.UnlockedElementsList] = GameJson.Serialize(unlocked),
        [SaveKeys.PlayerInfo] = GameJson.Serialize(info),
    };

    /// <summary>The cloud now holds <paramref name="revision"/>, as this device does (or did, before newer play).</summary>
    private void RecordAgreement(int revision)
    {
        if (revision <= AgreedRevision) return;
        Store.SetInt(SaveKeys.AgreedRevision, revision);
        Store.Flush();
    }

    private static bool Same(IReadOnlyDictionary<string, string> a, IReadOnlyDictionary<string, string> b) =>
        a.Count == b.Count && a.All(kv => b.TryGetValue(kv.Key, out var text) && string.Equals(kv.Value, text, StringComparison.Ordinal));

    /// <summary>The reset deletes every key and overwrites the cloud copy, so each copy with progress goes to a file first.</summary>
    private bool KeepAsideBeforeReset(SaveCopy local, SaveCopy cloud)
    {
        foreach (var copy in new[] { local, cloud })
        {
            if (copy.IsEmpty || _archive.Keep("reset", copy.Name, copy.Texts) != null) continue;
            _log.Error("The cloud copy asks for a new game, but the old save could not be kept aside; the progress is loaded instead.");
            return false;
        }
        return true;
    }

    // The next save overwrites both copies, so a text that could not be read is kept where a person can still rescue it.
    private void KeepUnreadable(SaveCopy copy)
    {
        if (copy.IsWhole) return;
        try
        {
            foreach (string key in copy.Unreadable)
            {
                // A missing part leaves nothing to keep.
                string text = copy.Texts.GetValueOrDefault(key) ?? "";
                if (text.Length > 0) Store.SetString(UnreadableBackupPrefix + copy.Name + "_" + key, text);
            }
            Store.Flush();
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            _log.Error($"The unreadable {copy.Name} save could not be kept aside: {e.Message}");
        }
    }

    private static string Describe(SaveCopy copy) =>
        copy.IsEmpty ? "none"
        : copy.Revision < 0 ? "unreadable"
        : string.Create(CultureInfo.InvariantCulture, $"{copy.Revision} (saved at {copy.SavedAt})");
}
