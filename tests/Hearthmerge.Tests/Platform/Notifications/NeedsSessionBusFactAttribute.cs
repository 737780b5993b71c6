namespace Hearthmerge.Tests.Platform.Notifications;

/// <summary>A test that starts its own session bus; skipped, saying why, where dbus-daemon is not installed.</summary>
public sealed class NeedsSessionBusFactAttribute : FactAttribute
{
    public NeedsSessionBusFactAttribute()
    {
        if (SessionBus.DaemonPath() == null)
            Skip = "dbus-daemon is not installed (Debian package dbus-daemon, which .ci/run installs), so no session bus can be started.";
    }
}
