/*
 * Builds the download service with real settings, cache and HTTP client, pointed at a loopback
 * server and a fresh temporary folder. A test publishes a release, makes a service, runs its
 * content step with GetDataAndWait and then looks at the live records. Services made by one
 * fixture share the data folder, live records, status and host, so making a second one imitates a
 * restart that finds the first one's cache. Frames advance only when RunUntil runs them. Disposing
 * the fixture ends the services and clients first, then the server, and deletes the folder last.
 */
using System.Diagnostics;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.Download;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Platform.Backend;
using Hearthmerge.Game.Services.RemoteConfig;

namespace Hearthmerge.Tests.Game.Data.Download;

/// <summary>
/// The content download as the game wires it, against a loopback server, over a temporary data folder.
/// The live records start as "shipped" content with recognisable markers.
/// </summary>
public sealed class DownloadFixture : IDisposable
{
    public const string Version = "2.4.0";
    public const string VersionFile = Version + ".json";
    public const string ShippedItem = "shipped-item";
    public const string ShippedTask = "shipped-task";

    /// <summary>
    /// The seven records passed to the DownloadableContent constructor plus the two joined with
    /// Add. Publish serves one body per name, so a file added to the content needs its name here
    /// too, or the server answers 404 for it.
    /// </summary>
    public static readonly string[] Files =
    {
        "ExtraData.json", "InitTable.json", "ItemsCatalog.json", "MilestoneData.json", "TaskCatalog.json",
        "VillageData.json", "UpgradableEntityList.json", "ContextualOffers.json", "CoinsEvent.json",
    };

    /// <summary>
    /// Holds what Make created, in order of creation. A client passed in by a test is not added, so
    /// that test stays its owner.
    /// </summary>
    private readonly List<IDisposable> _made = new();

    public DownloadFixture()
    {
        DataFolder = Path.Combine(Path.GetTempPath(), "hm-download-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        Log = new Log(LogLevel.Debug, Sink);
        Settings.DataSource = DataSource.Cloud;
        Settings.ContentDelivery.ApiRoot = Server.Root;
        // Short times keep the fault tests quick: a request the server leaves unanswered costs
        // about two seconds, and waits between retries stay within fractions of a second.
        Settings.ContentDelivery.RequestTimeoutSeconds = 2f;
        Settings.ContentDelivery.RetryDelaySeconds = 0.05f;
        Settings.ContentDelivery.RetryDelayCapSeconds = 0.2f;
        // Set before RemoteConfig is first read, because that property builds its initializer on
        // first use from these values.
        RemoteValues.Set(GlobalConstants.RemoteConfigKey.CloudData, "true");
        // The markers go into the same Items and Tasks instances that Content receives below, so a
        // test can see whether a download replaced them.
        Items.Catalog.Add(new Catalog { ItemId = ShippedItem });
        Tasks.VillageTasks.Add(new VillageTask { VillageId = 1, Tasks = { new TaskEntry { Id = ShippedTask } } });
        Content = new DownloadableContent(Versioning, new ExtraData(), new InitTable(), Items, new MilestoneData(), Tasks,
            new VillageData(), new UpgradableEntityList())
            .Add("ContextualOffers.json", Offers)
            .Add("CoinsEvent.json", CoinsEvent);
    }

    /// <summary>
    /// Property initializers run before the constructor body, which is why the constructor can
    /// already read Server.Root.
    /// </summary>
    public LoopbackContentServer Server { get; } = new();
    public EngineHost Host { get; } = new(new HeadlessBackend());
    public MemoryLogSink Sink { get; } = new();
    public Log Log { get; }
    public string DataFolder { get; }
    public GameSettings Settings { get; } = new(new BackendSettings());
    public DataStatus Status { get; } = new();
    public ScriptedRemoteConfig RemoteValues { get; } = new();
    /// <summary>
    /// Built once and then reused, so each service from Make sees the same remote configuration.
    /// </summary>
    public RemoteConfigInitializer RemoteConfig => _remoteConfig ??= ScriptedRemoteConfig.Initializer(RemoteValues, Host, Log);
    private RemoteConfigInitializer? _remoteConfig;
    public Versioning Versioning { get; } = new();
    public ItemsCatalog Items { get; } = new();
    public TaskCatalog Tasks { get; } = new();
    public Hearthmerge.Game.Offers.Content.OffersLists Offers { get; } = new();
    public Hearthmerge.Game.Offers.Content.CoinsEventData CoinsEvent { get; } = new();
    public DownloadableContent Content { get; }

    public string VersionFolder(string version = Version) => Path.Combine(DataFolder, ContentCache.CloudFolderName, version);

    /// <summary>
    /// Each call opens a new cache object over the same folder, using the key the settings hold at
    /// that moment. What carries over between two services is therefore on disk, not in memory.
    /// </summary>
    public ContentCache Cache(string version = Version) =>
        new(DataFolder, version, ContentCipher.FromHex(Settings.ContentDelivery.CacheKey), Log);

    /// <summary>A fresh service, as at a new start of the app, sharing the data folder and live records.</summary>
    public CloudData Make(string version = Version, IContentHttp? http = null)
    {
        if (http == null)
        {
            var client = new ContentHttpClient(Host.MainThread, Settings.ContentDelivery);
            _made.Add(client);
            http = client;
        }
        var cloud = new CloudData(Host, Settings, Status, RemoteConfig, Content, Cache(version), http, Log);
        _made.Add(cloud);
        return cloud;
    }

    /// <summary>A release whose every file carries the release id, so a test can tell which one went live.</summary>
    public void Publish(string releaseId, string version = Version)
    {
        // Publishing a second release under the same version replaces only the pointer to the
        // release id; files of the earlier release stay available under their own id.
        Server.PutVersion(version + ".json",
            "{\"dataReleaseId\":\"" + releaseId + "\",\"AndroidUpdate\":{\"forceUpdate\":true}}");
        foreach (string file in Files) Server.PutRelease(releaseId, file, FileText(releaseId, file));
    }

    /// <summary>
    /// Marks four of the files with the release id; for "rel-b" the item catalog holds
    /// "item-rel-b". The others are empty objects, which are valid JSON but cannot show which
    /// release they came from.
    /// </summary>
    public static string FileText(string releaseId, string file) => file switch
    {
        "ItemsCatalog.json" => "{\"Catalog\":[{\"ItemId\":\"item-" + releaseId + "\"}]}",
        "TaskCatalog.json" => "{\"villageTasks\":[{\"villageId\":1,\"tasks\":[{\"id\":\"task-" + releaseId + "\"}]}]}",
        "ContextualOffers.json" => "{\"VillageOffersList\":[{\"offerID\":1,\"title\":\"offer-" + releaseId + "\",\"Village\":2,\"product\":42,\"duration\":60}]}",
        "CoinsEvent.json" => "{\"milestones\":[{\"pointRequired\":100,\"spriteName\":\"m-" + releaseId + "\"}]}",
        _ => "{}",
    };

    /// <summary>Runs a login's content step to its end: frames by hand, waiting briefly for the network between them.</summary>
    public void GetDataAndWait(CloudData cloud)
    {
        // Cleared first, since a flag left set by an earlier run would end the wait before the new
        // download had done anything.
        Status.IsInitDataReady = false;
        cloud.GetData();
        RunUntil(() => Status.IsInitDataReady);
    }

    /// <summary>
    /// Tests the condition before each frame, so one that already holds runs no frame. Every frame
    /// advances the host by 1/60 s however long it really took, while the 20-second limit is
    /// measured on the real clock and turns a hang into a failure.
    /// </summary>
    public void RunUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            if (watch.Elapsed > TimeSpan.FromSeconds(20)) throw new TimeoutException("The download did not end.");
            Host.RunFrame(1f / 60f);
            // Waits at most 5 ms and returns early once a callback is queued, which gives the
            // network time without slowing frames that have work.
            SpinWait.SpinUntil(() => Host.MainThread.Pending > 0, 5);
        }
    }

    /// <summary>
    /// Single throws unless the catalog holds exactly one item, so content that was appended
    /// instead of replaced also fails the test.
    /// </summary>
    public string LiveItem => Items.Catalog.Single().ItemId!;

    /// <summary>Puts the shipped content back, as a new start of the app would have it.</summary>
    public void Restart()
    {
        // Only the item catalog, which LiveItem reads, is reset; the other live records keep what
        // they hold.
        Items.Catalog.Clear();
        Items.Catalog.Add(new Catalog { ItemId = ShippedItem });
    }

    public void Dispose()
    {
        foreach (IDisposable made in _made) made.Dispose();
        Server.Dispose();
        try
        {
            // A file still held open raises IOException, which is swallowed so that cleanup does
            // not fail a test that passed.
            Directory.Delete(DataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
