using Hearthmerge.Engine.Assets;

namespace Hearthmerge.Game.Progression;

/// <summary>Sprites by name for the village screens; null when the name is missing, so the view keeps its own look.</summary>
public interface ISpriteSource
{
    Sprite? Load(string name);
}
