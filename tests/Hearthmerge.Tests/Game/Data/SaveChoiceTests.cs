using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Tests.Game.Data;

public sealed class SaveChoiceTests
{
    private const int Now = 1_700_000_000;

    public enum Pick { Local, Cloud }

    // Revisions of the local and cloud copies against the one both last held. Gems tell the two games apart,
    // unless the row says both hold the very same save.
    [Theory]
    [InlineData(5, 5, 5, true, Pick.Cloud, false)]      // in step
    [InlineData(7, 5, 5, false, Pick.Local, false)]     // killed or quit offline: only this device moved
    [InlineData(5, 9, 5, false, Pick.Cloud, false)]     // another device moved on
    [InlineData(7, 9, 5, false, Pick.Cloud, true)]      // both moved: the one with more saves goes on
    [InlineData(9, 7, 5, false, Pick.Local, true)]
    [InlineData(7, 7, 5, false, Pick.Cloud, true)]      // both moved as far: ties go to the cloud
    [InlineData(7, 7, 5, true, Pick.Cloud, false)]      // quit wrote both before the agreement was noted
    [InlineData(3, 5, 9, false, Pick.Cloud, false)]     // neither moved past the agreement: the higher revision
    [InlineData(6, 4, 9, false, Pick.Local, false)]
    public void Copies_are_chosen_by_revision(int local, int cloud, int agreed, bool same, Pick expected, bool conflict)
    {
        // The stamps point the other way, so a choice by the clock would fail every row.
        var l = Copy("local", local, expected == Pick.Local ? Now - 500 : Now + 500, same ? 1 : 111);
        var c = Copy("cloud", cloud, expected == Pick.Cloud ? Now - 500 : Now + 500, same ? 1 : 222);

        var choice = SaveChoice.Make(l, c, agreed, Now);

        Assert.Same(expected == Pick.Local ? l : c, choice.Chosen);
        Assert.Same(expected == Pick.Local ? c : l, choice.Other);
        Assert.Equal(conflict, choice.IsConflict);
    }

    // Saves from before revisions fall back to their stamps, and a stamp from the future earns nothing.
    [Theory]
    [InlineData(1000, 999, Pick.Local)]
    [InlineData(999, 1000, Pick.Cloud)]
    [InlineData(1000, 1000, Pick.Cloud)]
    [InlineData(Now - 60, Now + 5 * 86400, Pick.Local)]
    [InlineData(Now + 5 * 86400, Now - 60, Pick.Cloud)]
    [InlineData(Now + 100, Now - 60, Pick.Local)]       // a clock a little fast is still believed
    public void Saves_without_revisions_go_by_credible_stamps(int localStamp, int cloudStamp, Pick expected)
    {
        var l = Copy("local", 0, localStamp, 111);
        var c = Copy("cloud", 0, cloudStamp, 222);
        Assert.Same(expected == Pick.Local ? l : c, SaveChoice.Make(l, c, 0, Now).Chosen);
    }

    private static SaveCopy Copy(string name, int revision, int savedAt, int gems)
    {
        var resources = new PlayerResources();
        resources.Gems.Value = gems;
        var state = new GameState();
        state.BoardState[0] = new ItemBehaviour { Id = 0, ItemId = "bear" };
        return SaveCopy.From(name, UserData.BuildSave(resources, ["bear"], new PlayerInfo { SaveRevision = revision, DataSavedAt = gems == 1 ? 1 : savedAt }, state));
    }
}
