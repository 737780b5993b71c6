using System.Collections;
using Hearthmerge.Engine.Routines;
using Hearthmerge.Game.Core.Scenes;

namespace Hearthmerge.Game.Core.StandIns;

/// <summary>A save loop that ticks and saves nothing, until the saving service takes its place.</summary>
public sealed class IdleSaveLoop : ISaveLoop
{
    public int Ticks { get; private set; }

    public IEnumerator StartSave()
    {
        while (true)
        {
            yield return Wait.Seconds(1f);
            Ticks++;
        }
    }
}
