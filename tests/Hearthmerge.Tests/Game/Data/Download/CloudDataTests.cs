/*
 * Runs the content download from start to finish against a scripted server and checks what goes
 * live, what is cached and what is requested. A run asks for the version file of the app version,
 * reads the release id from it, then takes each content file from the encrypted cache or from the
 * server, and replaces the live records once the whole release is there. Most tests publish a
 * release, make a CloudData, wait for it and compare the server's request list; DownloadFixture
 * holds the state that carries over from one run to the next. The last test answers requests by
 * hand to control their order.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Download;
using Hearthmerge.Game.Data.Settings;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Data.Download;

/// <summary>
/// xUnit runs the tests of one collection one after another, which matters here because some rows
/// wait for real timeouts to pass.
/// </summary>
[Collection(WallClockCollection.Name)]
public sealed class CloudDataTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test, so no server, folder or live record
    /// carries over between tests.
    /// </summary>
    private readonly DownloadFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Evaluated anew at each use, so it includes lines logged since the last look.
    /// </summary>
    private IEnumerable<string> Lines => _f.Sink.Entries.Select(e => e.Message);

    /// <summary>
    /// Cloud content needs both switches: the remote value must be on, and an empty one counts as
    /// off, and the local setting must say Cloud. The last row shows Local winning over a remote
    /// "true".
    /// </summary>
    [Theory]
    [InlineData("false", DataSource.Cloud)]
    [InlineData("", DataSource.Cloud)]
    [InlineData("true", DataSource.Local)]
    public void Shipped_content_is_ready_at_once_without_a_request_or_a_cleared_folder(string remote, DataSource source)
    {
        _f.RemoteValues.Set(GlobalConstants.RemoteConfigKey.CloudData, remote);
        _f.Settings.DataSource = source;
        // A release is there to be fetched and an old version's folder is there to be cleared, so
        // leaving both alone is a result and not just a lack of material.
        _f.Publish("rel-a");
        Directory.CreateDirectory(_f.VersionFolder("1.0.0"));
        var cloud = _f.Make();

        cloud.GetData();
        // Fetch, activation and their end each come back through the main-thread queue, a frame apiece.
        _f.Host.RunFrames(8);

        Assert.True(_f.Status.IsInitDataReady);
        Assert.Empty(_f.Server.Requests);
        Assert.True(Directory.Exists(_f.VersionFolder("1.0.0")));
        Assert.Equal(DownloadFixture.ShippedItem, _f.LiveItem);
        // The log names the source in use, which is Local even in the rows where the setting says
        // Cloud.
        Assert.Contains(Lines, l => l.EndsWith("DataSource: Local", StringComparison.Ordinal));
    }

    [Fact]
    public void A_release_goes_live_in_the_same_records_and_is_cached_encrypted()
    {
        _f.Publish("rel-a");
        // Taken before the download to prove below that the new content is filled into the same
        // object; code holding the old reference would otherwise keep showing shipped data.
        var items = _f.Items;
        // Fills the catalog's private lookup, which must not keep answering from the shipped tasks.
        Assert.NotNull(_f.Tasks.GetTaskByIdFromAllVillages(DownloadFixture.ShippedTask));
        var cloud = _f.Make();

        _f.GetDataAndWait(cloud);

        Assert.True(cloud.LastDownloadSucceeded);
        Assert.Same(items, _f.Items);
        Assert.Equal("item-rel-a", _f.LiveItem);
        Assert.NotNull(_f.Tasks.GetTaskByIdFromAllVillages("task-rel-a"));
        Assert.Null(_f.Tasks.GetTaskByIdFromAllVillages(DownloadFixture.ShippedTask));
        Assert.Equal("rel-a", _f.Versioning.DataReleaseId);
        Assert.True(_f.Versioning.AndroidUpdate.ForceUpdate);
        // The offer and event tables go live too, in the very objects the game bound.
        Assert.Equal("offer-rel-a", _f.Offers.VillageOffersList.Single().Title);
        Assert.Equal("m-rel-a", _f.CoinsEvent.Milestones.Single().SpriteName);

        // One request for the version file, then one per content file. The version file has to
        // come first because the other addresses contain its release id.
        Assert.Equal(1 + DownloadFixture.Files.Length, _f.Server.Requests.Count);
        Assert.Equal("version:" + DownloadFixture.VersionFile, _f.Server.Requests[0]);
        foreach (string file in DownloadFixture.Files)
        {
            byte[] raw = File.ReadAllBytes(Path.Combine(_f.VersionFolder(), "rel-a#" + file));
            // Latin1 turns each byte into one character, so the raw file can be searched for plain
            // text whatever bytes it holds.
            Assert.DoesNotContain("Catalog", System.Text.Encoding.Latin1.GetString(raw), StringComparison.Ordinal);
            Assert.True(_f.Cache().TryRead("rel-a", file, out string text));
            Assert.Equal(DownloadFixture.FileText("rel-a", file), text);
        }

        Assert.Contains(Lines, l => l.EndsWith("DataSource: Cloud", StringComparison.Ordinal));
        Assert.Contains(Lines, l => l.EndsWith("ok > 2.4.0.json dataReleaseId:rel-a", StringComparison.Ordinal));
        Assert.Contains(Lines, l => l.EndsWith("Ok > production: ItemsCatalog.json", StringComparison.Ordinal));
        // The cache key must not reach the log in upper or lower case.
        Assert.DoesNotContain(Lines, l => l.Contains(_f.Settings.ContentDelivery.CacheKey, StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void A_later_start_with_the_same_release_asks_only_for_the_version_file()
    {
        _f.Publish("rel-a");
        _f.GetDataAndWait(_f.Make());
        _f.Restart();
        // Marks where the second run begins, so that Skip(before) leaves just its requests.
        int before = _f.Server.Requests.Count;

        var second = _f.Make();
        _f.GetDataAndWait(second);

        Assert.True(second.LastDownloadSucceeded);
        // The version file is fetched again even with a full cache, since it alone tells whether a
        // newer release exists.
        Assert.Equal(new[] { "version:" + DownloadFixture.VersionFile }, _f.Server.Requests.Skip(before));
        Assert.Equal("item-rel-a", _f.LiveItem);
        Assert.Contains(Lines, l => l.EndsWith("ok > rel-a#ItemsCatalog.json", StringComparison.Ordinal));
    }

    [Fact]
    public void A_new_release_downloads_again_and_leaves_the_older_release_cached()
    {
        _f.Publish("rel-a");
        _f.GetDataAndWait(_f.Make());
        _f.Publish("rel-b");

        _f.GetDataAndWait(_f.Make());

        Assert.Equal("item-rel-b", _f.LiveItem);
        // Once per release: the cache name carries the release id, so rel-a's copy cannot answer
        // for rel-b.
        Assert.All(DownloadFixture.Files, file => Assert.Equal(2, _f.Server.RequestsFor(file)));
        Assert.Contains(_f.Server.Requests, r => r == "release:rel-b:ItemsCatalog.json");
        Assert.True(File.Exists(Path.Combine(_f.VersionFolder(), "rel-a#ItemsCatalog.json")));
    }

    [Fact]
    public void An_app_update_deletes_the_previous_versions_cache_at_the_next_download()
    {
        // Plays the older app version first, which leaves a 2.3.0 folder behind. The release id is
        // the same afterwards, so what triggers the clearing is the app version and not the
        // release.
        _f.Publish("rel-a", "2.3.0");
        _f.GetDataAndWait(_f.Make("2.3.0"));
        Assert.True(Directory.Exists(_f.VersionFolder("2.3.0")));
        _f.Publish("rel-a");

        _f.GetDataAndWait(_f.Make());

        Assert.False(Directory.Exists(_f.VersionFolder("2.3.0")));
        Assert.True(File.Exists(Path.Combine(_f.VersionFolder(), "rel-a#ItemsCatalog.json")));
        Assert.Contains(_f.Server.Requests, r => r == "version:2.4.0.json");
    }

    // The last retry is still a retry: a run whose final attempt lands is a success, not a failure.
    [Theory]
    [InlineData(DownloadFixture.VersionFile, Fault.NotFound)]
    [InlineData(DownloadFixture.VersionFile, Fault.Garbage)]
    [InlineData("ItemsCatalog.json", Fault.ServerError)]
    [InlineData("ItemsCatalog.json", Fault.Garbage)]
    [InlineData("ItemsCatalog.json", Fault.Silence)]
    public void Failures_that_use_up_the_last_retry_and_then_succeed_still_go_live(string file, Fault fault)
    {
        // MaxAttempts counts the retries after the first try, so 2 allows three requests in all:
        // two take the faults queued below and the third succeeds.
        _f.Settings.ContentDelivery.MaxAttempts = 2;
        // A silent server is noticed by this timeout alone, so it is kept short to keep the
        // Silence rows quick.
        _f.Settings.ContentDelivery.RequestTimeoutSeconds = 0.3f;
        _f.Publish("rel-a");
        _f.Server.FailNext(file, fault, fault);
        var cloud = _f.Make();

        _f.GetDataAndWait(cloud);

        Assert.True(cloud.LastDownloadSucceeded);
        Assert.Equal("item-rel-a", _f.LiveItem);
        Assert.Equal(3, _f.Server.RequestsFor(file));
        Assert.Contains(Lines, l => l.Contains($"ERROR > {file}:", StringComparison.Ordinal) && l.EndsWith("| Attempts: 1", StringComparison.Ordinal));
        // Only the good answer was cached, so the next start is not served the bad one.
        Assert.True(_f.Cache().TryRead("rel-a", "ItemsCatalog.json", out string cached));
        Assert.Equal(DownloadFixture.FileText("rel-a", "ItemsCatalog.json"), cached);
    }

    /// <summary>
    /// The rows break the run at its two stages: without a version file no release is known, and
    /// without TaskCatalog the release stays incomplete. Both must leave the shipped content
    /// playable.
    /// </summary>
    [Theory]
    [InlineData(DownloadFixture.VersionFile, Fault.NotFound)]
    [InlineData(DownloadFixture.VersionFile, Fault.Silence)]
    [InlineData("TaskCatalog.json", Fault.ServerError)]
    [InlineData("TaskCatalog.json", Fault.Garbage)]
    public void An_exhausted_run_changes_no_live_record_and_still_reports_content_ready(string file, Fault fault)
    {
        _f.Settings.ContentDelivery.MaxAttempts = 2;
        _f.Settings.ContentDelivery.RequestTimeoutSeconds = 0.3f;
        _f.Publish("rel-a");
        _f.Server.FailAlways(file, fault);
        var cloud = _f.Make();

        _f.GetDataAndWait(cloud);

        Assert.False(cloud.LastDownloadSucceeded);
        Assert.True(_f.Status.IsInitDataReady);
        // The first try and both retries are spent before the run gives up.
        Assert.Equal(3, _f.Server.RequestsFor(file));
        // ItemsCatalog may well have arrived; a half release must not go live.
        Assert.Equal(DownloadFixture.ShippedItem, _f.LiveItem);
        Assert.NotNull(_f.Tasks.GetTaskByIdFromAllVillages(DownloadFixture.ShippedTask));
        // The release id is recorded together with the content, so a failed run must not leave one
        // behind.
        Assert.Null(_f.Versioning.DataReleaseId);
        // The update prompt belongs to the app: a version file that arrived keeps it although its release did not.
        Assert.Equal(file != DownloadFixture.VersionFile, _f.Versioning.AndroidUpdate.ForceUpdate);
        Assert.False(_f.Cache().Contains("rel-a", "TaskCatalog.json"));
        // Without a version file there is no release id to ask for, so no content request may
        // follow.
        if (file == DownloadFixture.VersionFile) Assert.DoesNotContain(_f.Server.Requests, r => r.StartsWith("release:", StringComparison.Ordinal));
    }

    [Fact]
    public void Files_that_arrived_in_a_failed_run_are_served_from_the_cache_by_the_next_one()
    {
        _f.Settings.ContentDelivery.MaxAttempts = 1;
        _f.Publish("rel-a");
        _f.Server.FailAlways("TaskCatalog.json", Fault.ServerError);
        // This run fails as a whole, yet the files that did arrive stay in the cache under rel-a.
        _f.GetDataAndWait(_f.Make());
        _f.Server.Heal("TaskCatalog.json");
        int before = _f.Server.Requests.Count;

        var second = _f.Make();
        _f.GetDataAndWait(second);

        Assert.True(second.LastDownloadSucceeded);
        // The second run asks for the version file and the one missing file; the others come from
        // the cache.
        Assert.Equal(new[] { "version:" + DownloadFixture.VersionFile, "release:rel-a:TaskCatalog.json" }, _f.Server.Requests.Skip(before));
        Assert.Equal("item-rel-a", _f.LiveItem);
    }

    /// <summary>
    /// The release id becomes part of a cache file name such as "rel-a#ItemsCatalog.json". Path
    /// separators, dots that climb up, the "#" divider and an empty id are therefore refused before
    /// anything is written.
    /// </summary>
    [Theory]
    [InlineData("../../escape")]
    [InlineData("..")]
    [InlineData("a/b")]
    [InlineData("rel#x")]
    [InlineData("")]
    public void A_release_id_that_could_leave_the_cache_folder_is_refused_without_retrying(string releaseId)
    {
        _f.Server.PutVersion(DownloadFixture.VersionFile,
            "{\"dataReleaseId\":" + System.Text.Json.JsonSerializer.Serialize(releaseId) + "}");
        var cloud = _f.Make();

        _f.GetDataAndWait(cloud);

        Assert.False(cloud.LastDownloadSucceeded);
        Assert.True(_f.Status.IsInitDataReady);
        // A single request shows that the refusal ends the run at once, although retries would be
        // allowed for a failed fetch.
        Assert.Equal(new[] { "version:" + DownloadFixture.VersionFile }, _f.Server.Requests);
        Assert.Empty(Directory.GetFiles(_f.DataFolder, "*", SearchOption.AllDirectories));
        // Also looks beside the data folder, where a name that climbed out of it would land.
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(_f.DataFolder)!, "escape*"));
        Assert.Null(_f.Versioning.DataReleaseId);
        Assert.Contains(_f.Sink.MessagesAt(LogLevel.Error), l => l.Contains("refused", StringComparison.Ordinal));
    }

    /// <summary>
    /// Each entry spoils a cached file in another way: too short to decrypt, nothing at all, or
    /// decrypting to text that does not parse. The 20 bytes kept by the first are fewer than the 32
    /// that a 16-byte vector and one 16-byte block need.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "cut short", bytes => bytes[..20] },
        { "empty", _ => Array.Empty<byte>() },
        // Flips the first character of the text through the vector: it decrypts, but not to JSON.
        { "wrong text", bytes => { var copy = (byte[])bytes.Clone(); copy[0] ^= 1; return copy; } },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_cache_file_is_discarded_and_fetched_again(string damage, Func<byte[], byte[]> spoil)
    {
        // The text just labels the row in the test list; the discard marks the parameter as used.
        _ = damage;
        _f.Publish("rel-a");
        _f.GetDataAndWait(_f.Make());
        string path = Path.Combine(_f.VersionFolder(), "rel-a#ItemsCatalog.json");
        File.WriteAllBytes(path, spoil(File.ReadAllBytes(path)));
        _f.Restart();
        int before = _f.Server.Requests.Count;

        var second = _f.Make();
        _f.GetDataAndWait(second);

        Assert.True(second.LastDownloadSucceeded);
        Assert.Equal("item-rel-a", _f.LiveItem);
        // Only the spoiled file is fetched again; its neighbours still come from the cache.
        Assert.Equal(new[] { "version:" + DownloadFixture.VersionFile, "release:rel-a:ItemsCatalog.json" }, _f.Server.Requests.Skip(before));
        Assert.True(_f.Cache().TryRead("rel-a", "ItemsCatalog.json", out string healed));
        Assert.Equal(DownloadFixture.FileText("rel-a", "ItemsCatalog.json"), healed);
    }

    /// <summary>
    /// A second GetData takes over from a running one. The first run's version answer arrives after
    /// that and must not start downloads or change live records.
    /// </summary>
    [Fact]
    public void A_run_replaced_by_a_later_login_ignores_its_late_answers()
    {
        var http = new HeldHttp();
        var cloud = _f.Make(http: http);
        cloud.GetData();
        _f.Host.RunUntil(() => http.Pending.Count == 1, maxFrames: 10);
        var stale = http.Pending[0];

        cloud.GetData();
        _f.Host.RunUntil(() => http.Pending.Count == 2, maxFrames: 10);
        Assert.True(stale.Cancel.IsCancellationRequested);
        // Answers in spite of the cancellation, as a response already on its way might.
        stale.OnDone(ContentResponse.Success("{\"dataReleaseId\":\"rel-old\"}"));
        // Gives a wrongly accepted answer a few frames to show itself as new requests; the count
        // staying at 2 proves there were none.
        _f.Host.RunFrames(3);
        Assert.Equal(2, http.Pending.Count);

        http.Pending[1].OnDone(ContentResponse.Success("{\"dataReleaseId\":\"rel-new\"}"));
        _f.Host.RunUntil(() => http.Pending.Count == 2 + DownloadFixture.Files.Length, maxFrames: 10);
        // Skips the two version requests, leaving the content requests of the second run.
        foreach (var request in http.Pending.Skip(2))
        {
            Assert.Contains("/releases/rel-new/", request.Url.AbsoluteUri, StringComparison.Ordinal);
            // Cutting the prefix from "?path=ItemsCatalog.json" leaves the file name, which works
            // as long as the names need no URL escaping.
            string file = request.Url.Query["?path=".Length..];
            request.OnDone(ContentResponse.Success(DownloadFixture.FileText("rel-new", file)));
        }
        _f.Host.RunUntil(() => _f.Status.IsInitDataReady, maxFrames: 10);

        Assert.True(cloud.LastDownloadSucceeded);
        Assert.Equal("item-rel-new", _f.LiveItem);
        Assert.Equal("rel-new", _f.Versioning.DataReleaseId);
    }

    /// <summary>Holds every request until the test answers it, on the main thread.</summary>
    private sealed class HeldHttp : IContentHttp
    {
        public List<(Uri Url, CancellationToken Cancel, Action<ContentResponse> OnDone)> Pending { get; } = new();

        /// <summary>
        /// Cancelled requests stay in the list too, so a position in Pending is the order of the
        /// calls.
        /// </summary>
        public void Get(Uri url, CancellationToken cancel, Action<ContentResponse> onDone) => Pending.Add((url, cancel, onDone));
    }
}
