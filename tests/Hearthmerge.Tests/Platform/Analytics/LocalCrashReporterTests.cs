/*
 * Checks that LocalCrashReporter writes its file before each call returns. The test sets a user
 * id, logs a line, records a fatal exception, and then reads the file with no flush or dispose in
 * between.
 */
using Hearthmerge.Platform.Analytics;
using Hearthmerge.Tests.Game.Data;

namespace Hearthmerge.Tests.Platform.Analytics;

public sealed class LocalCrashReporterTests : IDisposable
{
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "hm-crash-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    /// <summary>A fatal crash ends the process right after the report, so nothing may wait for a writer thread.</summary>
    [Fact]
    public void A_crash_is_on_disk_when_the_call_returns_with_the_install_id_and_its_stack()
    {
        // The manual clock stands still, which is why the exact time can be expected below.
        var crash = new LocalCrashReporter(_folder, new ManualWallClock());
        crash.SetUserId("install-1");
        crash.Log("save failed");
        try
        {
            // Really thrown, not just created, because .NET fills in the stack trace on the throw.
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            crash.RecordException(e, fatal: true);
        }

        var lines = File.ReadAllText(crash.FilePath);
        Assert.Contains("2024-03-05T10:00:00.000Z [log] user install-1: save failed", lines);
        Assert.Contains("[fatal] user install-1: System.InvalidOperationException: boom", lines);
        // This method's own name can reach the file through the stack trace alone.
        Assert.Contains(nameof(A_crash_is_on_disk_when_the_call_returns_with_the_install_id_and_its_stack), lines);
    }
}
