/*
 * Covers what the download relies on: the cipher for cached files, the cache folder with its
 * refusal of unsuitable names and links, the service addresses and the check of the server root.
 * Cached files lie in a folder per app version inside the cloud folder, named by release id and
 * file name. The cache tests work on a real temporary folder; many plant symbolic links to a
 * folder called outside and then check that its contents survive. That target sits within the same
 * temporary folder, so Dispose removes it too.
 */
using System.Security.Cryptography;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Data.Download;
using Hearthmerge.Game.Data.Settings;

namespace Hearthmerge.Tests.Game.Data.Download;

public sealed class ContentCacheTests : IDisposable
{
    /// <summary>
    /// 32 hex digits, the length FromHex accepts; the tests that encrypt a file themselves must use
    /// the same key as Cache.
    /// </summary>
    private const string Key = "00112233445566778899aabbccddeeff";

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hm-cache-" + Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _sink = new();

    public void Dispose()
    {
        // Tests that never touch the disk leave no folder, and deleting a missing one would throw.
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    private ContentCache Cache(string version = "1.2.0") => new(_folder, version, ContentCipher.FromHex(Key), new Log(LogLevel.Debug, _sink));

    [Fact]
    public void Each_write_draws_a_fresh_vector_and_reads_back_the_same_text()
    {
        var cipher = ContentCipher.FromHex(Key);
        // Holds characters that take two, three and four bytes in UTF-8, so a mix-up of character
        // and byte counts would spoil the round trip.
        const string text = "{\"name\":\"Brot & Käse – 🍞\"}";

        byte[] first = cipher.Encrypt(text);
        byte[] second = cipher.Encrypt(text);

        // The first 16 bytes are the vector. Equal ones would mean it was reused, and the same
        // text would then encrypt to the same bytes.
        Assert.NotEqual(first[..16], second[..16]);
        Assert.Equal(text, cipher.Decrypt(first));
        Assert.Equal(text, cipher.Decrypt(second));
        // After the vector, the rest must be whole 16-byte blocks.
        Assert.Equal(0, (first.Length - 16) % 16);
    }

    /// <summary>
    /// The rows are empty, too short, one byte too long, and the right length with two letters that
    /// are not hex digits.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("00112233")]
    [InlineData("00112233445566778899aabbccddeeff00")]
    [InlineData("zz112233445566778899aabbccddeeff")]
    public void A_bad_cache_key_stops_the_start_without_quoting_it(string key)
    {
        var error = Assert.Throws<InvalidOperationException>(() => ContentCipher.FromHex(key));
        // Each string contains the empty string, so the check would fail for the empty key
        // whatever the message says.
        if (key.Length > 0) Assert.DoesNotContain(key, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Data_too_short_to_hold_a_vector_and_a_block_is_refused()
    {
        var cipher = ContentCipher.FromHex(Key);
        // 20 bytes hold the vector but just 4 of the 16 bytes of a first block.
        Assert.Throws<CryptographicException>(() => cipher.Decrypt(new byte[20]));
    }

    [Theory]
    [InlineData("rel-a", "../ItemsCatalog.json")]
    [InlineData("rel-a", "sub/ItemsCatalog.json")]
    [InlineData("rel-a", "..")]
    [InlineData("../rel", "ItemsCatalog.json")]
    [InlineData("rel/a", "ItemsCatalog.json")]
    public void Names_that_would_leave_the_version_folder_are_refused(string releaseId, string fileName)
    {
        var cache = Cache();
        Assert.Throws<ArgumentException>(() => cache.Write(releaseId, fileName, "{}"));
        Assert.Throws<ArgumentException>(() => cache.TryRead(releaseId, fileName, out _));
        // The refusal comes before any folder is created, so a bad name leaves no trace on disk.
        Assert.False(Directory.Exists(Path.Combine(_folder, ContentCache.CloudFolderName)));
    }

    [Theory]
    [InlineData("..")]
    [InlineData("../1.0")]
    [InlineData("")]
    public void A_version_text_that_is_no_plain_folder_name_is_a_setup_error(string version)
    {
        // The version is checked when the cache is constructed, before any read or write.
        Assert.Throws<InvalidOperationException>(() => Cache(version));
    }

    /// <summary>
    /// Sets up three neighbours in the cloud folder: a link posing as version 0.9.0, a real folder
    /// 1.1.0, and the current 1.2.0 with one file. The first two must go, but the link's target
    /// must keep its file.
    /// </summary>
    [Fact]
    public void Clearing_old_versions_unlinks_a_linked_folder_without_touching_its_target()
    {
        string outside = Path.Combine(_folder, "outside");
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "mine");
        var cache = Cache();
        Directory.CreateDirectory(cache.CloudFolder);
        string link = Path.Combine(cache.CloudFolder, "0.9.0");
        Directory.CreateSymbolicLink(link, outside);
        string older = Path.Combine(cache.CloudFolder, "1.1.0");
        Directory.CreateDirectory(older);
        File.WriteAllText(Path.Combine(older, "rel#x.json"), "x");
        Assert.True(cache.Write("rel-old", "ItemsCatalog.json", "{}"));

        cache.ClearOldFolders();

        Assert.False(Directory.Exists(link));
        Assert.False(Directory.Exists(older));
        Assert.True(File.Exists(Path.Combine(outside, "keep.txt")));
        // Clearing goes by app version, so an older release inside the current version's folder
        // stays.
        Assert.True(cache.Contains("rel-old", "ItemsCatalog.json"));
    }

    private string Outside(string name = "outside")
    {
        string outside = Path.Combine(_folder, name);
        Directory.CreateDirectory(outside);
        File.WriteAllText(Path.Combine(outside, "keep.txt"), "mine");
        return outside;
    }

    /// <summary>
    /// The link is planted once at the final file name and once at that name with ".tmp". Opening
    /// either for writing would follow the link and overwrite keep.txt.
    /// </summary>
    [Theory]
    [InlineData(".tmp")]
    [InlineData("")]
    public void A_write_replaces_a_planted_link_instead_of_writing_through_it(string suffix)
    {
        string target = Path.Combine(Outside(), "keep.txt");
        var cache = Cache();
        Directory.CreateDirectory(cache.VersionFolder);
        File.CreateSymbolicLink(Path.Combine(cache.VersionFolder, "rel-a#ItemsCatalog.json" + suffix), target);

        Assert.True(cache.Write("rel-a", "ItemsCatalog.json", "{\"fresh\":1}"));

        Assert.Equal("mine", File.ReadAllText(target));
        Assert.True(cache.TryRead("rel-a", "ItemsCatalog.json", out string text));
        Assert.Equal("{\"fresh\":1}", text);
        // LinkTarget is null for an ordinary file, so the link itself was replaced.
        Assert.Null(new FileInfo(Path.Combine(cache.VersionFolder, "rel-a#ItemsCatalog.json")).LinkTarget);
    }

    [Fact]
    public void A_cached_file_that_is_a_link_is_not_read_and_only_the_link_goes()
    {
        var cache = Cache();
        string target = Path.Combine(Outside(), "keep.txt");
        // Encrypted with the right key, so the content would decrypt without error; being a link
        // is the one reason left to refuse it.
        File.WriteAllBytes(target, ContentCipher.FromHex(Key).Encrypt("{\"planted\":1}"));
        Directory.CreateDirectory(cache.VersionFolder);
        string link = Path.Combine(cache.VersionFolder, "rel-a#ItemsCatalog.json");
        File.CreateSymbolicLink(link, target);

        Assert.False(cache.Contains("rel-a", "ItemsCatalog.json"));
        Assert.False(cache.TryRead("rel-a", "ItemsCatalog.json", out _));

        // The target still exists, so this can be false just because the link is gone.
        Assert.False(File.Exists(link));
        Assert.True(File.Exists(target));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_cloud_or_version_folder_that_is_a_link_is_neither_written_through_nor_cleared_through(bool cloudIsLink)
    {
        string outside = Outside();
        // Bait: seen through a linked cloud folder, it looks like an old version waiting to be
        // cleared.
        Directory.CreateDirectory(Path.Combine(outside, "0.9.0"));
        var cache = Cache();
        if (cloudIsLink)
        {
            Directory.CreateSymbolicLink(cache.CloudFolder, outside);
        }
        else
        {
            Directory.CreateDirectory(cache.CloudFolder);
            Directory.CreateSymbolicLink(cache.VersionFolder, outside);
        }

        // A linked folder makes the write report failure instead of throwing, so a caller can
        // carry on without a cached copy.
        Assert.False(cache.Write("rel-a", "ItemsCatalog.json", "{}"));
        cache.ClearOldFolders();

        // Exact lists catch both kinds of harm: 0.9.0 or keep.txt deleted, or a version folder or
        // cached file added.
        Assert.Equal(["0.9.0"], Directory.GetDirectories(outside).Select(Path.GetFileName));
        Assert.Equal(["keep.txt"], Directory.GetFiles(outside).Select(Path.GetFileName));
        Assert.Contains(_sink.Entries, e => e.Message.Contains("is a link", StringComparison.Ordinal));
    }

    /// <summary>
    /// Here the old folder is real and the links sit inside it, one to a folder and one to a file.
    /// A recursive delete that followed them would empty the target.
    /// </summary>
    [Fact]
    public void Clearing_an_old_folder_unlinks_the_links_inside_it_without_following_them()
    {
        string outside = Outside();
        var cache = Cache();
        string older = Path.Combine(cache.CloudFolder, "1.1.0");
        Directory.CreateDirectory(older);
        Directory.CreateSymbolicLink(Path.Combine(older, "deep"), outside);
        File.CreateSymbolicLink(Path.Combine(older, "rel#x.json"), Path.Combine(outside, "keep.txt"));

        cache.ClearOldFolders();

        Assert.False(Directory.Exists(older));
        Assert.Equal("mine", File.ReadAllText(Path.Combine(outside, "keep.txt")));
    }

    /// <summary>
    /// Version files and content files come from different buckets, and a content address also
    /// names its release. The root ends in a slash here, which must not double in the result.
    /// </summary>
    [Theory]
    [InlineData(GameEnvironment.Prod, "production", "1b2c3d4e-5f60-4718-829a-3b4c5d6e7f80", "2c3d4e5f-6071-4829-93ab-4c5d6e7f8091")]
    [InlineData(GameEnvironment.Stage, "stage", "3d4e5f60-7182-493a-a4bc-5d6e7f8091a2", "4e5f6071-8293-4a4b-b5cd-6e7f8091a2b3")]
    public void Addresses_follow_the_service_layout_for_each_environment(GameEnvironment environment, string name, string versions, string data)
    {
        var settings = new ContentDeliverySettings { ApiRoot = "https://proj.example.test/" };
        var endpoints = new ContentEndpoints(settings, environment);

        Assert.Equal($"https://proj.example.test/client_api/v1/environments/{name}/buckets/{versions}/entry_by_path/content/?path=2.4.0.json",
            endpoints.VersionFile("2.4.0.json").AbsoluteUri);
        Assert.Equal($"https://proj.example.test/client_api/v1/environments/{name}/buckets/{data}/releases/rel-a/entry_by_path/content/?path=ItemsCatalog.json",
            endpoints.ContentFile("rel-a", "ItemsCatalog.json").AbsoluteUri);
    }

    /// <summary>
    /// Plain http passes for the loopback address but not for another host. The ftp row shows that
    /// loopback alone is not enough; the scheme counts as well.
    /// </summary>
    [Theory]
    [InlineData("http://content.example.test", false)]
    [InlineData("ftp://127.0.0.1", false)]
    [InlineData("not an address", false)]
    [InlineData("https://content.example.test", true)]
    [InlineData("http://127.0.0.1:8080", true)]
    public void Content_is_only_fetched_over_tls_or_from_this_machine(string root, bool allowed)
    {
        var settings = new ContentDeliverySettings { ApiRoot = root };
        // An accepted root needs no assertion, since an exception from Validate would fail the
        // test.
        if (allowed) settings.Validate();
        else Assert.Throws<InvalidOperationException>(settings.Validate);
    }
}
