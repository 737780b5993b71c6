using System.Runtime.InteropServices;

namespace Hearthmerge.Desktop;

/// <summary>
/// SIGUSR1 takes the game's server away or gives it back, so the no-connection screen and the way back from it
/// can be seen in a running window. The handler is called on a signal thread.
/// </summary>
internal sealed class OfflineSwitch : IDisposable
{
    // The signal's number on Linux; the runtime takes raw numbers for signals it does not name.
    private const int SignalUser1 = 10;

    private readonly PosixSignalRegistration? _registration;

    public OfflineSwitch(Action toggle)
    {
        ArgumentNullException.ThrowIfNull(toggle);
        if (!OperatingSystem.IsLinux()) return;
        _registration = PosixSignalRegistration.Create((PosixSignal)SignalUser1, context =>
        {
            context.Cancel = true;
            toggle();
        });
    }

    public void Dispose() => _registration?.Dispose();
}
