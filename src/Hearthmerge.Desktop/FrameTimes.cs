using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Hearthmerge.Engine;

namespace Hearthmerge.Desktop;

/// <summary>
/// Measures the main thread's work in each frame: the time from the frame's start to its end less the swap and
/// the wait for the frame-rate cap, and (on Linux) the thread's own CPU time, which a busy machine disturbs less.
/// The first seconds are left out, so start-up's loading does not count as idle.
/// </summary>
internal sealed class FrameTimes
{
    private const double SettleSeconds = 3;
    private const int ThreadCpuClock = 3;

    private readonly List<double> _workMs = new();
    private readonly List<double> _cpuMs = new();
    private readonly Func<TimeSpan> _presentTime;
    private readonly Stopwatch _sinceStart = Stopwatch.StartNew();
    private long _frameStart;
    private double _cpuStart;

    public FrameTimes(EngineHost host, Func<TimeSpan> presentTime)
    {
        _presentTime = presentTime;
        host.FrameStarted += _ =>
        {
            _frameStart = Stopwatch.GetTimestamp();
            _cpuStart = ThreadCpuMs();
        };
        host.EndOfFrame += () =>
        {
            if (_frameStart == 0 || _sinceStart.Elapsed.TotalSeconds < SettleSeconds) return;
            var work = Stopwatch.GetElapsedTime(_frameStart) - _presentTime();
            _workMs.Add(Math.Max(0, work.TotalMilliseconds));
            if (_cpuStart >= 0) _cpuMs.Add(ThreadCpuMs() - _cpuStart);
        };
    }

    public string Summary()
    {
        if (_workMs.Count == 0) return "frame times: no frames measured";
        string line = string.Create(CultureInfo.InvariantCulture,
            $"frame times: main thread work per frame median {Percentile(_workMs, 0.5):F2} ms, p99 {Percentile(_workMs, 0.99):F2} ms over {_workMs.Count} frames");
        if (_cpuMs.Count > 0)
            line += string.Create(CultureInfo.InvariantCulture,
                $"; its CPU time median {Percentile(_cpuMs, 0.5):F2} ms, p99 {Percentile(_cpuMs, 0.99):F2} ms");
        return line;
    }

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(x => x).ToArray();
        return sorted[Math.Clamp((int)Math.Ceiling(sorted.Length * p) - 1, 0, sorted.Length - 1)];
    }

    private static double ThreadCpuMs()
    {
        if (!OperatingSystem.IsLinux() || ClockGetTime(ThreadCpuClock, out var t) != 0) return -1;
        return t.Seconds * 1000.0 + t.Nanoseconds / 1e6;
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [DllImport("libc", EntryPoint = "clock_gettime")]
    private static extern int ClockGetTime(int clock, out TimeSpec time);
}
