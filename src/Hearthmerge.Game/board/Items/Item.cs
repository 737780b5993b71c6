/*
 * Starts a transformation countdown when the catalog gives a time, reports the state from that
 * countdown, and passes its end on as a global event.
 */
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Items;

/// <summary>A plain merge item; with a transformation time it turns into another item when its timer ends.</summary>
public sealed class Item : CellBehaviour
{
    public override void Initialize(int id, ICellView view, Catalog? entry, IReadOnlyList<DropTable>? dropTables, bool isBox, bool isDisabled)
    {
        base.Initialize(id, view, entry, dropTables, isBox, isDisabled);
        if (Cooldown <= 0 && entry != null)
        {
            int timeToChange = entry.CustomData.ItemTransformation.TimeToChange;
            Cooldown = timeToChange;
            // An end already set is kept, so initialising again does not restart the countdown;
            // with none set, time 1000 plus 60 seconds gives 1060.
            if (timeToChange > 0 && CooldownEndAt <= 0) CooldownEndAt = Now + timeToChange;
        }
        view.StartTimer();
        view.UpdateViewState();
    }

    public override ItemState GetState() => IsOnCooldown ? ItemState.ItemTransformation : ItemState.Normal;

    public override void OnCooldownComplete(Node stateView) => GlobalProperties.RaiseCooldownComplete(stateView);
}
