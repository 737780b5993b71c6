/*
 * Checks that UpdateStatus shows a locked milestone's sign only when HasArea is set; the unlock
 * level 6 stays above chapter 1 in both cases, so only that flag differs.
 */
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Progression.Milestones;
using Xunit;

namespace Hearthmerge.Tests.Game.Progression;

public sealed class MilestoneSignTests
{
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void A_locked_area_shows_its_sign_only_when_it_has_cells_on_the_board(bool hasArea, bool shown)
    {
        var sign = new MilestoneItem { HasArea = hasArea };

        sign.UpdateStatus(new MilestoneStatus { Id = 5, IsUnlocked = false }, new Milestone { UnlockLevel = 6 }, currentChapter: 1);

        Assert.Equal(shown, sign.ActiveSelf);
    }
}
