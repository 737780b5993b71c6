/*
 * Keeps one coins event's progress as JSON fields: levels and points, reached and collected, plus
 * time stamps and two flags that FinishEvent and ResetEvent change together.
 */
using System.Text.Json.Serialization;

namespace Hearthmerge.Game.Data.State;

public sealed class CoinsEventsState
{
    /// <summary>
    /// Starts at -1, not 0, and ResetEvent puts it back there.
    /// </summary>
    [JsonPropertyName("currentLevel")]
    public int CurrentLevel = -1;
    [JsonPropertyName("collectedLevel")]
    public int CollectedLevel = -1;
    [JsonPropertyName("currentPoints")]
    public int CurrentPoints;
    [JsonPropertyName("collectedPoints")]
    public int CollectedPoints;
    [JsonPropertyName("startedAt")]
    public long StartedAt = -1;
    [JsonPropertyName("endedAt")]
    public long EndedAt = -1;
    [JsonPropertyName("isFinished")]
    public bool IsFinished;
    [JsonPropertyName("isStarted")]
    public bool IsStarted;

    /// <summary>
    /// Leaves levels and points as they are, so they stay readable until ResetEvent clears them.
    /// </summary>
    public void FinishEvent()
    {
        IsFinished = true;
        IsStarted = false;
    }

    /// <summary>The window's stamps stay: they say when the next event may start.</summary>
    public void ResetEvent()
    {
        IsStarted = false;
        CurrentLevel = -1;
        CollectedLevel = -1;
        CurrentPoints = 0;
        CollectedPoints = 0;
        IsFinished = false;
    }
}
