namespace Hearthmerge.Game.Data.State;

public sealed class CoinsEventsState
{
    public int currentLevel = -1;
    public int collectedLevel = -1;
    public int currentPoints;
    public int collectedPoints;
    public long startedAt = -1;
    public long endedAt = -1;
    public bool isFinished;
    public bool isStarted;

    public void FinishEvent()
    {
        isFinished = true;
        isStarted = false;
    }

    /// <summary>The window's stamps stay: they say when the next event may start.</summary>
    public void ResetEvent()
    {
        isStarted = false;
        currentLevel = -1;
        collectedLevel = -1;
        currentPoints = 0;
        collectedPoints = 0;
        isFinished = false;
    }
}
