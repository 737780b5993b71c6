using Hearthmerge.Engine.Assets;

namespace Hearthmerge.Game.Progression;

/// <summary>Sprites by name for the village screens; null when the name is missing, so the view keeps its own look.</summary>
public interface ISpriteSource
{
    Sprite? Load(string name);

    /// <summary>Starts reading a sprite's picture ahead of its first draw; nothing where pictures are not read lazily.</summary>
    void Prefetch(Sprite sprite) { }
}
