using System.Collections;

namespace Hearthmerge.Game.Core.Scenes;

/// <summary>The save loop the scene loader hosts while the game scene is loaded.</summary>
public interface ISaveLoop
{
    IEnumerator StartSave();
}
