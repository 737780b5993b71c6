using System.Runtime.InteropServices;

namespace Hearthmerge.Desktop;

/// <summary>
/// Ctrl+C, a polite kill and a hang-up (a closed terminal, a logout) end the game like closing the window,
/// so the quit save still runs. The handler is called on a signal thread.
/// </summary>
internal sealed class QuitSignals : IDisposable
{
    public static readonly PosixSignal[] Handled = [PosixSignal.SIGINT, PosixSignal.SIGTERM, PosixSignal.SIGHUP];

    private readonly PosixSignalRegistration[] _registrations;

    public QuitSignals(Action requestQuit)
    {
        ArgumentNullException.ThrowIfNull(requestQuit);
        _registrations = Handled.Select(signal => PosixSignalRegistration.Create(signal, context =>
        {
            context.Cancel = true;
            requestQuit();
        })).ToArray();
    }

    public void Dispose()
    {
        foreach (var registration in _registrations) registration.Dispose();
    }
}
