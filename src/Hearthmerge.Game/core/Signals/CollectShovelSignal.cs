/*
 * Carries one shovel pickup as a payload fixed at creation: the constructor stores its arguments
 * as given, and only the completion callback comes separately, through an initializer.
 */
using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Game.Core.StandIns;

namespace Hearthmerge.Game.Core.Signals;

/// <summary>A shovel was collected; the raid screen opens from it. <see cref="OnComplete"/> is for the listener to set.</summary>
public sealed record CollectShovelSignal : ISignal
{
    public CollectShovelSignal(Sprite sprite, int amount, Vector2 start, int shovelLevel,
        Audio spawnAudio = Audio.None, Audio despawnAudio = Audio.Collect_hud, float scale = 1f)
    {
        Sprite = sprite;
        Amount = amount;
        Start = start;
        ShovelLevel = shovelLevel;
        SpawnAudio = spawnAudio;
        DespawnAudio = despawnAudio;
        Scale = scale;
    }

    public Sprite Sprite { get; }
    public int Amount { get; }
    public int ShovelLevel { get; }
    public Vector2 Start { get; }
    /// <summary>
    /// Null unless set in an object initializer or a `with` expression; the latter yields a new
    /// record, so the instance already fired keeps its own value.
    /// </summary>
    public Action? OnComplete { get; init; }
    public Audio DespawnAudio { get; }
    public Audio SpawnAudio { get; }
    public float Scale { get; }
}
