/*
 * Runs a chest through its closed, opening and opened states, which follow from IsOpened and the
 * cooldown end. Initialize takes taps and cooldown from the catalog only where they are not yet
 * positive, then builds the drop table. ProduceItem draws through GeneratorRules, which counts the
 * taps down.
 */
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Game.Board.Items;

/// <summary>A chest that opens on a timer, then gives its products one per tap and goes.</summary>
public sealed class Chest : CellBehaviour
{
    public const float CloseDelayOffBoard = 0.7f;

    public override void Initialize(int id, ICellView view, Catalog? entry, IReadOnlyList<DropTable>? dropTables, bool isBox, bool isDisabled)
    {
        // Must precede the base call, which shows the sprite IconSprite picks from these names.
        if (entry != null) LoadChestIcons(entry);
        base.Initialize(id, view, entry, dropTables, isBox, isDisabled);
        if (entry != null)
        {
            if (TapsLeft <= 0) TapsLeft = entry.CustomData.Taps.BaseAmount;
            if (Cooldown <= 0)
            {
                Cooldown = entry.CustomData.Cooldown.BaseAmount;
                // A catalog cooldown of 0 leaves nothing to wait for, so the chest starts opened.
                if (Cooldown <= 0) IsOpened = true;
            }
        }
        // Comes after the taps are set: a constant-spawn chest replaces them with its bag's size,
        // so 5 products give 5 taps.
        BuildDropTable(entry, dropTables);
        if (GlobalProperties.IsOnGameBoard.Value) view.CloseChest();
        else view.Context.DelayedCall(CloseDelayOffBoard, view.CloseChest);
        // A chest made mid-game would otherwise show its closed picture until something redraws it.
        view.UpdateViewState();
    }

    public override bool CanMerge() => !IsOpened && Now >= CooldownEndAt;

    public override bool CanProduce() => true;

    public override ItemState GetState()
    {
        if (IsOnCooldown) return ItemState.ChestOpening;
        return IsOpened ? ItemState.ChestOpened : ItemState.ChestClosed;
    }

    public override bool ProduceItem(ICellView view, out string? product)
    {
        product = null;
        if (!IsOpened) return false;
        return GeneratorRules.TakeProduct(this, out product);
    }

    protected override string? IconSprite(Catalog? entry) => IsOpened ? IconStateOpened : IconStateLocked;
}
