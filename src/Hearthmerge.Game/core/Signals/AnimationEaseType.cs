namespace Hearthmerge.Game.Core.Signals;

/// <summary>Which flight curve a spawned item takes.</summary>
public enum AnimationEaseType
{
    spawnItems = 0,
    taskConsume = 1,
}
