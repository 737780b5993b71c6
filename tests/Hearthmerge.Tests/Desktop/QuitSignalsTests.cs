using System.Diagnostics;
using Hearthmerge.Desktop;

namespace Hearthmerge.Tests.Desktop;

public sealed class QuitSignalsTests
{
    // Sent to the test process itself: without the handler a hang-up would end the whole test run.
    [Theory]
    [InlineData("HUP")]
    [InlineData("TERM")]
    public void A_hang_up_or_a_polite_kill_asks_for_the_quit_instead_of_ending_the_process(string signal)
    {
        if (!OperatingSystem.IsLinux()) return;
        using var asked = new ManualResetEventSlim();
        using (new QuitSignals(asked.Set))
        {
            using var kill = Process.Start("kill", ["-" + signal, Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
            kill.WaitForExit();
            Assert.True(asked.Wait(TimeSpan.FromSeconds(10)), $"SIG{signal} did not ask for the quit");
        }
    }
}
