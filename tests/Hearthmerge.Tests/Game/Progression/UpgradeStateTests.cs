/*
 * Checks the arithmetic of `UpgradeState`, made from a first number, a step count and a current
 * number. The current number runs from the first to first plus steps, and steps done, price index
 * and pictures all follow from it.
 */
using Hearthmerge.Game.Progression.Upgrades;

namespace Hearthmerge.Tests.Game.Progression;

public sealed class UpgradeStateTests
{
    // first 11, three steps: pictures 11, 12, 13; the numbers run 11..14.
    [Theory]
    [InlineData(11, 0, false, 0, null, 11, null)]
    [InlineData(12, 1, false, 1, 11, 11, 12)]
    [InlineData(13, 2, false, 2, 12, 12, 13)]
    [InlineData(14, 3, true, -1, 13, 13, null)]
    public void Upgrade_numbers_give_steps_price_index_and_pictures(int current, int steps, bool complete, int priceIndex,
        int? picture, int present, int? next)
    {
        var state = new UpgradeState(11, 3, current);

        Assert.Equal(steps, state.StepsDone);
        Assert.Equal(complete, state.IsComplete);
        Assert.Equal(priceIndex, state.NextPriceIndex);
        Assert.Equal(picture, state.Picture);
        // The present picture stays one behind the number once a step is done: at 13 it is 12,
        // with 13 next. At either end one side has no picture to offer.
        Assert.Equal((present, next), state.TilePictures);
    }

    /// <summary>
    /// Nothing saved, or a number below 11, gives 11; a number above 11 + 3 = 14 gives 14.
    /// </summary>
    [Theory]
    [InlineData(null, 11)]
    [InlineData(3, 11)]
    [InlineData(12, 12)]
    [InlineData(14, 14)]
    [InlineData(40, 14)]
    public void A_saved_number_is_brought_into_the_buildings_range(int? saved, int expected) =>
        Assert.Equal(expected, UpgradeState.Restore(11, 3, saved).Current);

    [Fact]
    public void A_complete_building_does_not_advance_past_its_last_number() =>
        Assert.Equal(14, new UpgradeState(11, 3, 14).Advance().Current);
}
