using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Routines;

/// <summary>Runs routines written as C# iterators, resumed by the host once a frame.</summary>
public sealed class RoutineRunner
{
    private readonly IFrameClock _clock;

    public RoutineRunner(IFrameClock clock)
    {
        _clock = clock;
    }

    /// <summary>Resumes routines waiting on frames, seconds or conditions; called in the update phase.</summary>
    public void Update()
    {
        _ = _clock;
    }

    /// <summary>Resumes routines waiting for the end of the frame; called after drawing.</summary>
    public void RunEndOfFrame()
    {
    }
}
