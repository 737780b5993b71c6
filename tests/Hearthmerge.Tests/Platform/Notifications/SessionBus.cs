/*
 * Runs a throwaway dbus-daemon so that tests never touch the user's own session bus. DaemonPath
 * finds the program, Start writes a configuration, launches it and waits for the address it
 * prints, and Dispose stops it and removes its folder. Clients connect through Address.
 */
using System.Diagnostics;

namespace Hearthmerge.Tests.Platform.Notifications;

/// <summary>A private session bus: a dbus-daemon of the test's own, on a socket in a temporary folder.</summary>
internal sealed class SessionBus : IDisposable
{
    public const string Daemon = "dbus-daemon";

    private readonly Process _process;
    private readonly string _folder;

    private SessionBus(Process process, string folder, string address)
    {
        _process = process;
        _folder = folder;
        Address = address;
    }

    public string Address { get; }

    /// <summary>
    /// Yields the first match in PATH order, or null when there is none. An unset PATH counts as
    /// empty, and empty entries are dropped: "/usr/bin::/bin" probes two folders.
    /// </summary>
    public static string? DaemonPath() =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, Daemon)).FirstOrDefault(File.Exists);

    public static SessionBus Start(string daemon)
    {
        string folder = Path.Combine(Path.GetTempPath(), "hm-bus-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        string config = Path.Combine(folder, "bus.conf");
        // The socket lives in the new folder, so parallel buses do not collide. The policy lets
        // any client own any name, which the fake server needs to claim the notification service.
        File.WriteAllText(config, $"""
            <!DOCTYPE busconfig PUBLIC "-//freedesktop//DTD D-Bus Bus Configuration 1.0//EN"
             "http://www.freedesktop.org/standards/dbus/1.0/busconfig.dtd">
            <busconfig>
              <type>session</type>
              <listen>unix:path={folder}/bus</listen>
              <auth>EXTERNAL</auth>
              <policy context="default">
                <allow send_destination="*" eavesdrop="true"/>
                <allow eavesdrop="true"/>
                <allow own="*"/>
              </policy>
            </busconfig>
            """);
        var info = new ProcessStartInfo(daemon)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add("--config-file=" + config);
        // Without forking, the started process is the daemon itself, so killing it really ends the
        // bus.
        info.ArgumentList.Add("--nofork");
        info.ArgumentList.Add("--print-address");
        var process = Process.Start(info) ?? throw new InvalidOperationException("dbus-daemon did not start.");
        var line = process.StandardOutput.ReadLineAsync();
        // The printed address shows that the bus is listening. A daemon that exits early gives a
        // null line, and one that stays silent runs into the ten-second limit.
        if (!line.Wait(TimeSpan.FromSeconds(10)) || string.IsNullOrWhiteSpace(line.Result))
        {
            // Killed first, because reading the error stream to its end would otherwise wait on a
            // living daemon.
            process.Kill();
            throw new InvalidOperationException("dbus-daemon printed no address: " + process.StandardError.ReadToEnd());
        }
        return new SessionBus(process, folder, line.Result.Trim());
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill();
            // Waits up to five seconds for the exit, so the daemon is gone before its folder is
            // deleted.
            _process.WaitForExit(5000);
        }
        finally
        {
            _process.Dispose();
            Directory.Delete(_folder, recursive: true);
        }
    }
}
