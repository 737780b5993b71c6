/*
 * Keeps scaled and real time side by side: Advance sets both frame deltas, then adds them to their
 * totals.
 */
namespace Hearthmerge.Engine.Core;

/// <summary>The host's clock; only the host advances it, once per frame.</summary>
public sealed class FrameClock : IFrameClock
{
    private float _timeScale = 1f;

    public float DeltaTime { get; private set; }
    public float UnscaledDeltaTime { get; private set; }
    public double Time { get; private set; }
    public double RealTime { get; private set; }
    public long FrameCount { get; private set; }

    public float TimeScale
    {
        get => _timeScale;
        // Scaled time can stop at zero but not reverse.
        set => _timeScale = value < 0 || float.IsNaN(value) ? 0 : value;
    }

    internal void Advance(float realSeconds)
    {
        // A negative or NaN step adds no time, yet the frame is still counted.
        if (realSeconds < 0 || float.IsNaN(realSeconds)) realSeconds = 0;
        UnscaledDeltaTime = realSeconds;
        DeltaTime = realSeconds * _timeScale;
        RealTime += realSeconds;
        Time += DeltaTime;
        FrameCount++;
    }
}
