namespace Hearthmerge.Game.Data.Seams;

/// <summary>The analytics fan-out as the game's data code calls it; the online services fill it in.</summary>
public interface IAnalytics
{
    /// <summary>Parameters keep their order; numbers are ints, texts are strings.</summary>
    void SetEventWithParams(string eventName, IReadOnlyList<KeyValuePair<string, object>> parameters);
}
