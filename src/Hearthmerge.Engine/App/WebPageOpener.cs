using System.ComponentModel;
using System.Diagnostics;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.InteropServices;
using Hearthmerge.Engine.Logging;

namespace Hearthmerge.Engine.App;

/// <summary>
/// Opens an http(s) address in the player's browser through the system opener. The address is one
/// argument of that program and never passes through a shell, so no address can run a command.
/// </summary>
public sealed class WebPageOpener
{
    private readonly ILog _log;
    private readonly Action<ProcessStartInfo> _start;
    private readonly OSPlatform _platform;

    public WebPageOpener(ILog log) : this(log, StartProcess) { }

    /// <param name="start">Starts the opener; tests pass one that records instead.</param>
    public WebPageOpener(ILog log, Action<ProcessStartInfo> start) : this(log, start, CurrentPlatform()) { }

    internal WebPageOpener(ILog log, Action<ProcessStartInfo> start, OSPlatform platform)
    {
        _log = log;
        _start = start;
        _platform = platform;
    }

    /// <summary>False, and nothing opened, for an empty, relative or non-web address, or when the opener cannot start.</summary>
    public bool Open(string? address)
    {
        if (string.IsNullOrWhiteSpace(address)) return false;
        if (!TryParseWebAddress(address, out var uri))
        {
            _log.Warning($"Not opening '{address}': only absolute http and https addresses open");
            return false;
        }

        try
        {
            _start(StartInfoFor(uri, _platform));
            return true;
        }
        catch (Exception e) when (e is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            _log.Warning($"Could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    internal static bool TryParseWebAddress(string address, [NotNullWhen(true)] out Uri? uri)
    {
        if (Uri.TryCreate(address.Trim(), UriKind.Absolute, out uri)
            && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps)
            && uri.Host.Length > 0)
        {
            return true;
        }
        uri = null;
        return false;
    }

    internal static ProcessStartInfo StartInfoFor(Uri address, OSPlatform platform)
    {
        string opener = platform == OSPlatform.Windows ? "explorer.exe"
            : platform == OSPlatform.OSX ? "open"
            : "xdg-open";
        var info = new ProcessStartInfo(opener) { UseShellExecute = false, CreateNoWindow = true };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OSPlatform.Linux;

    private static void StartProcess(ProcessStartInfo info) => Process.Start(info)?.Dispose();
}
