/*
 * Tests SaveGate, which keeps saving suspended while any owner has a hold and raises Resumed when
 * the last one is released. Holds are counted per owner, so the same flow may take several and has
 * to release each.
 */
using Hearthmerge.Game.Core.Global;

namespace Hearthmerge.Tests.Game.Core;

public sealed class SaveGateTests
{
    [Fact]
    public void Overlapping_flows_keep_saving_suspended_until_the_last_hold_is_released()
    {
        var gate = new SaveGate();
        int resumed = 0;
        gate.Resumed += () => resumed++;

        gate.Hold(SaveHoldOwners.TaskCompletion);
        gate.Hold(SaveHoldOwners.VillageUpgrade);
        gate.Hold(SaveHoldOwners.VillageUpgrade);

        // Three holds are open, two of them by VillageUpgrade. The first two releases succeed but
        // leave the gate held, and only the third raises Resumed.
        Assert.True(gate.Release(SaveHoldOwners.TaskCompletion));
        Assert.True(gate.IsHeld);
        Assert.True(gate.Release(SaveHoldOwners.VillageUpgrade));
        Assert.True(gate.IsHeld);
        Assert.Equal(0, resumed);
        Assert.True(gate.Release(SaveHoldOwners.VillageUpgrade));

        Assert.False(gate.IsHeld);
        Assert.Equal(1, resumed);
    }

    [Fact]
    public void Releasing_a_hold_that_was_not_taken_changes_nothing()
    {
        var gate = new SaveGate();
        int resumed = 0;
        gate.Resumed += () => resumed++;
        gate.Hold(SaveHoldOwners.VillageCompletion);

        // With no hold by that owner both calls return false, and another owner's hold stays in
        // place.
        Assert.False(gate.Release(SaveHoldOwners.TaskCompletion));
        Assert.False(gate.ReleaseAll(SaveHoldOwners.ProgressConflict));

        Assert.True(gate.IsHeldBy(SaveHoldOwners.VillageCompletion));
        Assert.Equal(0, resumed);
    }

    [Fact]
    public void Clear_drops_every_hold_without_asking_for_a_save()
    {
        var gate = new SaveGate();
        int resumed = 0;
        gate.Resumed += () => resumed++;
        gate.Hold(SaveHoldOwners.ProgressReset);
        gate.Hold(SaveHoldOwners.AccountSwitch);

        // Clear empties the gate without raising Resumed, unlike releasing the last hold.
        gate.Clear();

        Assert.False(gate.IsHeld);
        Assert.Equal(0, resumed);
    }
}
