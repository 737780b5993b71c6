namespace Hearthmerge.Engine.Core;

/// <summary>Frame time as the host advances it: scaled and real, so tests can step it by hand.</summary>
public interface IFrameClock
{
    /// <summary>Seconds of scaled time since the previous frame.</summary>
    float DeltaTime { get; }

    /// <summary>Seconds of real time since the previous frame, ignoring <see cref="TimeScale"/>.</summary>
    float UnscaledDeltaTime { get; }

    /// <summary>Scaled seconds since the host started.</summary>
    double Time { get; }

    /// <summary>Real seconds since the host started.</summary>
    double RealTime { get; }

    long FrameCount { get; }

    float TimeScale { get; set; }
}
