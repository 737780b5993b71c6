/*
 * Checks the device id that AppInfo keeps on disk and the version text it cleans up. A later start
 * is imitated by building a new AppInfo over the same data folder, so only the file links the two.
 * Each test has its own temporary folder, and a memory log shows whether a warning was written.
 */
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Tests.Engine.App;

public sealed class AppInfoTests : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly MemoryLogSink _log = new();

    public void Dispose() => _folder.Dispose();

    private AppInfo Start(AppPaths paths) => new(paths, new Log(LogLevel.Debug, _log));

    [Fact]
    public void The_device_id_is_made_once_and_read_back_by_later_starts()
    {
        var paths = new AppPaths(_folder.File("data"));
        string first = Start(paths).DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", first);
        Assert.Equal(first, Start(new AppPaths(_folder.File("data"))).DeviceId);
        Assert.NotEqual(first, Start(new AppPaths(_folder.File("other"))).DeviceId);
        // Making an id for the first time is normal and must not be logged as a problem.
        Assert.Empty(_log.Entries);
    }

    /// <summary>
    /// The last two cases are near misses: one has 31 hex digits, the other 32 characters ending in
    /// "g".
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   \n")]
    [InlineData("not a device id")]
    [InlineData("0123456789abcdef0123456789abcde")]
    [InlineData("0123456789abcdef0123456789abcdeg")]
    public void A_damaged_device_id_file_is_replaced_with_one_warning_that_does_not_show_the_id(string content)
    {
        var paths = new AppPaths(_folder.File("data"));
        // The AppPaths constructor has already created the folder, so the file can be written
        // here.
        File.WriteAllText(paths.DeviceIdFile, content);

        string id = Start(paths).DeviceId;

        Assert.Matches("^[0-9a-f]{32}$", id);
        Assert.Equal(id, File.ReadAllText(paths.DeviceIdFile));
        var warning = Assert.Single(_log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.DoesNotContain(id, warning.Message);
    }

    [Fact]
    public void A_hand_edited_id_with_a_trailing_newline_is_kept()
    {
        var paths = new AppPaths(_folder.File("data"));
        // Surrounding whitespace is dropped but upper case is kept, although newly made ids are
        // lower case.
        File.WriteAllText(paths.DeviceIdFile, "0123456789ABCDEF0123456789abcdef\n");

        Assert.Equal("0123456789ABCDEF0123456789abcdef", Start(paths).DeviceId);
    }

    /// <summary>
    /// Only the part from "+" on is cut, so a pre-release tag survives; "+abc" leaves nothing and
    /// falls back like an empty or null value.
    /// </summary>
    [Theory]
    [InlineData("2.3.1+4f1c2a9e", "2.3.1")]
    [InlineData("2.3.1-beta.2", "2.3.1-beta.2")]
    [InlineData("", "1.0.0")]
    [InlineData("+abc", "1.0.0")]
    [InlineData(null, "1.0.0")]
    public void The_version_drops_the_build_suffix_and_falls_back_to_1_0_0(string? informational, string expected) =>
        Assert.Equal(expected, AppInfo.CleanVersion(informational));
}
