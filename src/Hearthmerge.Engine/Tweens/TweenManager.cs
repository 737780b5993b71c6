using Hearthmerge.Engine.Core;

namespace Hearthmerge.Engine.Tweens;

/// <summary>Advances every running tween once a frame.</summary>
public sealed class TweenManager
{
    private readonly IFrameClock _clock;

    public TweenManager(IFrameClock clock)
    {
        _clock = clock;
    }

    public void Update()
    {
        _ = _clock;
    }
}
