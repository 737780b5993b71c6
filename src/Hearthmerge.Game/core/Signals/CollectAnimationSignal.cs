using System.Numerics;
using Hearthmerge.Engine.Assets;
using Hearthmerge.Game.Core.StandIns;

namespace Hearthmerge.Game.Core.Signals;

/// <summary>
/// Collected resources fly from <see cref="Start"/> to <see cref="End"/> (canvas points) in the header. With
/// <see cref="PaysOnLanding"/> the completion is the payment, so saving waits for it; a flight whose amount was
/// paid before it took off only shows it.
/// </summary>
public readonly record struct CollectAnimationSignal : ISignal
{
    public CollectAnimationSignal(Sprite sprite, int amount, Vector2 start, Vector2 end, Action? onComplete,
        Audio spawnAudio = Audio.None, Audio despawnAudio = Audio.Collect_hud, float scale = 1f, bool paysOnLanding = true)
    {
        PaysOnLanding = paysOnLanding;
        Sprite = sprite;
        Amount = amount;
        Start = start;
        End = end;
        OnComplete = onComplete;
        SpawnAudio = spawnAudio;
        DespawnAudio = despawnAudio;
        Scale = scale;
    }

    public Sprite Sprite { get; }
    public int Amount { get; }
    public Vector2 Start { get; }
    public Vector2 End { get; }
    public Action? OnComplete { get; }
    public Audio DespawnAudio { get; }
    public Audio SpawnAudio { get; }
    public float Scale { get; }
    public bool PaysOnLanding { get; }
}
