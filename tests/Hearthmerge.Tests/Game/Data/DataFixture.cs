using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Signals;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Prefs;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.Seams;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Platform.Backend;

namespace Hearthmerge.Tests.Game.Data;

/// <summary>
/// Time stands still until a test assigns UtcNow, so results that depend on it are repeatable.
/// </summary>
public sealed class ManualWallClock : IWallClock
{
    public DateTimeOffset UtcNow { get; set; } = new(2024, 3, 5, 10, 0, 0, TimeSpan.Zero);
    public TimeZoneInfo LocalZone { get; set; } = TimeZoneInfo.Utc;
}

/// <summary>Every event in the order sent, those without parameters with an empty list.</summary>
public sealed class RecordingAnalytics : IAnalytics
{
    public List<(string Name, IReadOnlyList<KeyValuePair<string, object?>> Parameters)> Events { get; } = new();
    public List<IReadOnlyList<KeyValuePair<string, object?>>> UserData { get; } = new();

    public void SetEventWithNoParameters(string eventName) => Events.Add((eventName, []));

    public void SetEventWithParams(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        Events.Add((eventName, parameters));

    /// <summary>
    /// Lands in the same list as the other events, which keeps the order across both kinds but does
    /// not record that this one was revenue.
    /// </summary>
    public void SetRevenueEvent(string eventName, IReadOnlyList<KeyValuePair<string, object?>> parameters) =>
        Events.Add((eventName, parameters));

    public void SetUserData(IReadOnlyList<KeyValuePair<string, object?>> properties) => UserData.Add(properties);

    public IEnumerable<string> Names => Events.Select(e => e.Name);
}

public sealed class FixedVillage(int village) : ICurrentVillage
{
    public int Village => village;
}

public sealed class CountingShop : IShopPopup
{
    public int Opened { get; private set; }
    public void ShowSnapToGems() => Opened++;
}

/// <summary>
/// Integers come out in the order given, whatever range is asked for, and a draw beyond the script
/// throws, which exposes an unexpected roll. Floats fall back to the lower bound once their queue
/// is empty.
/// </summary>
public sealed class ScriptedRandom(params int[] ints) : IRandomRange
{
    private readonly Queue<int> _ints = new(ints);
    public Queue<float> Floats { get; } = new();
    public int Range(int min, int max) => _ints.Dequeue();
    public float Range(float min, float max) => Floats.Count > 0 ? Floats.Dequeue() : min;
}

public sealed class RecordingLogin : IBackendLogin
{
    public int DeviceLogins { get; private set; }
    public int Links { get; private set; }
    public void LoginWithDeviceID() => DeviceLogins++;
    /// <summary>
    /// Calls back before returning, so a caller sees the link finished at once, without a frame in
    /// between.
    /// </summary>
    public void LinkWithGoogleAccount(Action? onDone)
    {
        Links++;
        onDone?.Invoke();
    }
}

/// <summary>
/// Terms count as accepted from the start; a test of the consent path sets TermsAccepted to false
/// first. A later request replaces the waiting callback.
/// </summary>
public sealed class ScriptedConsent : ITermsConsent
{
    private Action? _pending;
    public bool TermsAccepted { get; set; } = true;
    public void RequestConsent(Action onAccepted) => _pending = onAccepted;
    public void Accept()
    {
        // Set before the callback runs, so code continuing from it already sees the terms as
        // accepted.
        TermsAccepted = true;
        _pending?.Invoke();
    }
}

/// <summary>The data layer wired as the game wires it, over a store and backend the test chooses.</summary>
public sealed class DataFixture
{
    /// <summary>
    /// Properties with initializers are ready before this body runs; the rest are built in order of
    /// need, for example Prefs before Player and Backend before Settings. A test that passes its
    /// own backend should pass the queue that backend posts to as well, or Drain will empty a
    /// different one.
    /// </summary>
    public DataFixture(IKeyValueStore? store = null, IBackendClient? backend = null, MainThreadQueue? mainThread = null,
        string? asideFolder = null, IFrameClock? frames = null)
    {
        Store = store ?? new MemoryKeyValueStore();
        MainThread = mainThread ?? new MainThreadQueue();
        Log = new Log(LogLevel.Debug, LogSink);
        Signals.Declare<CollectResourcesSignal>();
        Signals.Declare<ResetGameCommandSignal>();
        Prefs = new PrefsHelper(Store, Clock);
        // A fresh name per fixture keeps tests that run side by side out of each other's folders.
        Archive = new SaveArchive(asideFolder ?? Path.Combine(Path.GetTempPath(), "hm-aside-" + Guid.NewGuid().ToString("N")), Clock, Log);
        Player = new PlayerData(Signals, Prefs, Analytics, new FixedVillage(2), Requests, Log, Shop);
        Backend = backend ?? new LocalBackend(":memory:", MainThread, Log);
        Settings = new GameSettings(Backend.Settings);
        UserData = new UserData(State, Player, Settings, Backend, Login, Signals, Prefs, Requests, Gate, Consent, Archive, new AppVersion("1.2.3"), Log);
        // The lambda reads InLoadingScene at each call, so a test can change it after
        // construction.
        SaveManager = new SaveManager(UserData, Player, Requests, Gate, Clock, Log, () => InLoadingScene, Health, frames);
    }

    public IKeyValueStore Store { get; }
    public MainThreadQueue MainThread { get; }
    public MemoryLogSink LogSink { get; } = new();
    public Log Log { get; }
    public ManualWallClock Clock { get; } = new();
    public SignalBus Signals { get; } = new();
    public RecordingAnalytics Analytics { get; } = new();
    public CountingShop Shop { get; } = new();
    public SaveRequests Requests { get; } = new();
    public SaveGate Gate { get; } = new();
    public PrefsHelper Prefs { get; }
    public PlayerData Player { get; }
    public GameState State { get; } = new();
    public IBackendClient Backend { get; }
    public GameSettings Settings { get; }
    public RecordingLogin Login { get; } = new();
    public ScriptedConsent Consent { get; } = new();
    /// <summary>Its folder is made only when something is kept aside; a test that makes it removes it.</summary>
    public SaveArchive Archive { get; }
    public UserData UserData { get; }
    public SaveManager SaveManager { get; }
    public SaveHealth Health { get; } = new("/data/Hearthmerge");
    public bool InLoadingScene { get; set; }

    public IEnumerable<string> Errors => LogSink.MessagesAt(LogLevel.Error);

    public void Drain()
    {
        // Work that runs may queue more, hence the repeated rounds; the limit of 20 ends the loop
        // when work keeps queueing itself again.
        for (int i = 0; i < 20 && MainThread.Pending > 0; i++) MainThread.Drain();
    }
}
