/*
 * Pins down how command-line arguments become a DesktopOptions and how bad ones are turned away.
 * Tests of valid input go through the Parse helper, which insists on success; refusals call
 * DesktopOptions.Parse directly and expect null, in one test with an error text as well. Relative
 * paths are resolved against a working directory passed in, so results do not depend on where the
 * test run was started. The last test also calls Program.Main, and relies on it returning an exit
 * code before any game run begins.
 */
using Hearthmerge.Desktop;

namespace Hearthmerge.Tests.Desktop;

public sealed class DesktopOptionsTests
{
    /// <summary>
    /// No test creates this folder; it only serves as the base for relative paths.
    /// </summary>
    private static readonly string WorkingDirectory = Path.Combine(Path.GetTempPath(), "hearthmerge-cwd");

    private static DesktopOptions Parse(params string[] args)
    {
        var options = DesktopOptions.Parse(args, WorkingDirectory, out string error);
        // The parser's own reason becomes the failure message, and the assertion is what justifies
        // the null-forgiving return below.
        Assert.True(options != null, error);
        return options!;
    }

    [Fact]
    public void No_arguments_run_until_closed_at_the_default_size()
    {
        var options = Parse();
        Assert.Null(options.Frames);
        Assert.Null(options.ScreenshotPath);
        Assert.Equal((540, 960), (options.Width, options.Height));
    }

    [Fact]
    public void The_smoke_test_command_line_is_understood_in_both_spellings()
    {
        var spaced = Parse("--frames", "30", "--screenshot", "out/smoke.png", "--size", "1200x700");
        // The joined form also writes the size with a capital X, so both letter cases must split
        // into 1200 and 700.
        var joined = Parse("--frames=30", "--screenshot=out/smoke.png", "--size=1200X700");
        foreach (var options in new[] { spaced, joined })
        {
            Assert.Equal(30, options.Frames);
            Assert.Equal(Path.Combine(WorkingDirectory, "out", "smoke.png"), options.ScreenshotPath);
            Assert.Equal((1200, 700), (options.Width, options.Height));
        }
    }

    [Fact]
    public void The_timing_switches_and_offline_are_plain_flags()
    {
        Assert.True(Parse("--offline", "--frames", "5").Offline);
        Assert.False(Parse().Offline);
        // A flag takes no value: "--offline=yes" refuses the whole command line rather than
        // counting as on.
        Assert.Null(DesktopOptions.Parse(["--offline=yes"], WorkingDirectory, out _));
        Assert.True(Parse("--exit-on-game-scene").ExitOnGameScene);
        Assert.True(Parse("--bare-window").BareWindow);
        Assert.False(Parse().ExitOnGameScene || Parse().BareWindow);
    }

    [Fact]
    public void Two_devices_of_one_player_are_a_shared_backend_database_and_an_account_name()
    {
        var options = Parse("--account", " alice ", "--backend-db=shared/backend.db", "--backend-down");
        // The account name is trimmed, while the relative database path is made absolute under the
        // working directory.
        Assert.Equal("alice", options.Account);
        Assert.Equal(Path.GetFullPath("shared/backend.db", WorkingDirectory), options.BackendDatabase);
        Assert.True(options.BackendDown);
        Assert.Null(Parse().Account);
        Assert.Null(Parse().BackendDatabase);
    }

    [Fact]
    public void An_absolute_screenshot_path_is_kept_rather_than_joined_to_the_working_directory()
    {
        string absolute = Path.Combine(Path.GetTempPath(), "elsewhere", "shot.png");
        Assert.Equal(absolute, Parse("--screenshot", absolute).ScreenshotPath);
    }

    /// <summary>
    /// The frame count must be a positive whole number in plain digits, so 0, -3 and 1e3 fail.
    /// 10x10 has the right shape and is still refused. "--exit-on-game-scene" and "--bare-window"
    /// are each valid alone, and only the pair is rejected.
    /// </summary>
    [Theory]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-3")]
    [InlineData("--frames", "ten")]
    [InlineData("--frames", "1e3")]
    [InlineData("--screenshot", "")]
    [InlineData("--size", "1200")]
    [InlineData("--size", "x700")]
    [InlineData("--size", "10x10")]
    [InlineData("--size", "1200x700x3")]
    [InlineData("--fullscreen")]
    [InlineData("--bare-window=yes")]
    [InlineData("--exit-on-game-scene", "--bare-window")]
    [InlineData("smoke.png")]
    [InlineData("--account")]
    [InlineData("--account", " ")]
    [InlineData("--backend-db", "")]
    [InlineData("--backend-down=yes")]
    public void Bad_arguments_are_refused_with_a_reason(params string[] args)
    {
        var options = DesktopOptions.Parse(args, WorkingDirectory, out string error);
        Assert.Null(options);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void A_screenshot_into_a_missing_folder_stops_before_the_run_and_makes_no_folder()
    {
        string missing = Path.Combine(Path.GetTempPath(), "hm-no-such-" + Guid.NewGuid().ToString("N"));
        // GetTempFileName creates a real file. Using it as a parent folder gives a path that can
        // never be written, a different failure from a folder that is absent. The finally block
        // removes it.
        string blocked = Path.GetTempFileName();
        try
        {
            Assert.Equal(2, Program.Main(["--frames", "1", "--screenshot", Path.Combine(missing, "shot.png")]));
            Assert.False(Directory.Exists(missing));
            Assert.Equal(2, Program.Main(["--screenshot", Path.Combine(blocked, "shot.png")]));

            // Parsing accepts either path; the folder check is a separate call that returns null
            // when all is well and otherwise a message naming the folder.
            var fine = Parse("--screenshot", Path.Combine(Path.GetTempPath(), "shot.png"));
            Assert.Null(fine.ScreenshotFolderProblem());
            Assert.Contains(missing, Parse("--screenshot", Path.Combine(missing, "shot.png")).ScreenshotFolderProblem());
        }
        finally
        {
            File.Delete(blocked);
        }
    }
}
