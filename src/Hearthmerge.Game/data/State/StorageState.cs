namespace Hearthmerge.Game.Data.State;

/// <summary>Storage cells under their slot id; the first empty slot is the lowest slot id.</summary>
public sealed class StorageState : GameBoardState
{
    public override bool TryGetEmptyCell(out ItemBehaviour? emptyItem)
    {
        emptyItem = Values.OrderBy(v => v.Id).FirstOrDefault(v => v.IsClassName(EmptySlotClass));
        return emptyItem != null;
    }
}
