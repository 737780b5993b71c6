namespace Hearthmerge.Game.Data.State;

/// <summary>Board entries under their stable key (the record's id); the record's cellIndex says where it shows.</summary>
public class GameBoardState : Dictionary<int, ItemBehaviour>
{
    public const string EmptySlotClass = "EmptySlot";

    public virtual bool TryGetEmptyCell(out ItemBehaviour? emptyItem)
    {
        emptyItem = Values.OrderBy(v => v.CellIndex).FirstOrDefault(v => v.IsClassName(EmptySlotClass));
        return emptyItem != null;
    }
}
