/*
 * Covers the village list in two ways. The first class tests single tiles and the scroll
 * arithmetic as plain objects, with no game running. The second starts the whole game and clicks
 * through the list, checking that opening it from the map leaves the save gate alone and that a
 * visit to a finished village leads back to it. In the game tests the order matters: a village
 * must be finished before its tile offers a visit.
 */
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Progression;

/// <summary>The village list's tiles and scrolling, its save hold, and visits to finished villages.</summary>
public sealed class VillageListTests
{
    /// <summary>
    /// The sixth flag says whether the name has another colour than on a newly made tile. Tile 4 is
    /// locked because the player is in village 3; tile 5 is also beyond the four villages of the
    /// content, so it is marked as coming soon.
    /// </summary>
    public static TheoryData<int, bool, bool, bool, bool, bool> Tiles => new()
    {
        // tile, locked and grey, coming soon, bar, view button (the player is in village 3 of 4)
        { 1, false, false, false, true, false },
        { 2, false, false, false, true, false },
        { 3, false, false, true, false, false },
        { 4, true, false, false, false, true },
        { 5, true, true, false, false, true },
    };

    [Theory]
    [MemberData(nameof(Tiles))]
    public void A_tile_shows_where_its_village_stands(int tile, bool locked, bool comingSoon, bool bar, bool viewButton, bool greyName)
    {
        var view = new VillageTile(tile, null, new NamedSprites());

        view.OnVillagesMapOpen(village: 3, villagesInContent: 4, stepsDone: 5, steps: 12);

        // `locked` is compared twice because a tile is grey exactly when it is locked.
        Assert.Equal((locked, locked, comingSoon, bar, viewButton), (view.IsLocked, view.IsGrey, view.IsComingSoon, view.ShowsBar, view.ShowsViewButton));
        Assert.Equal(greyName, view.NameColor != new VillageTile(1, null, new NamedSprites()).NameColor);
        if (bar) Assert.Equal("5/12", view.ProgretionText);
    }

    [Fact]
    public void The_next_tile_unlocks_onto_an_empty_bar_of_the_new_village()
    {
        var view = new VillageTile(2, null, new NamedSprites());
        // The player is in village 1, so tile 2 starts out locked and grey.
        view.OnVillagesMapOpen(village: 1, villagesInContent: 4, stepsDone: 0, steps: 0);

        // The 18 is the new village's step count and becomes the right side of "0/18". The checks
        // below need both this call and the colouring after it.
        view.UnlockLock(18);
        view.ColorInVillage();

        Assert.Equal((false, false, true, "0/18"), (view.IsLocked, view.IsGrey, view.ShowsBar, view.ProgretionText));
    }

    /// <summary>
    /// The offset is the slot's top less the drop, kept between 0 and the largest offset: 3000 -
    /// 820 = 2180, while 300 - 820 is negative and becomes 0, and 9000 - 820 = 8180 becomes 4000.
    /// Village 1 has a smaller drop than the later ones.
    /// </summary>
    [Theory]
    [InlineData(1, 3000f, 400f, 2600f)]
    [InlineData(2, 3000f, 820f, 2180f)]
    [InlineData(5, 3000f, 820f, 2180f)]
    [InlineData(2, 300f, 820f, 0f)]
    [InlineData(2, 9000f, 820f, 4000f)]
    public void The_list_stops_a_slot_below_its_top_within_the_content(int village, float slotTop, float drop, float offset)
    {
        Assert.Equal(drop, VillageListScroll.Drop(village));
        Assert.Equal(offset, VillageListScroll.OffsetFor(slotTop, drop, maxOffset: 4000f));
    }

    /// <summary>
    /// Covers a glide in each direction and one that starts a single unit from its goal.
    /// </summary>
    [Theory]
    [InlineData(0f, 1000f)]
    [InlineData(1000f, 0f)]
    [InlineData(250f, 251f)]
    public void The_glide_eases_towards_its_slot_and_ends_exactly_on_it(float from, float goal)
    {
        float offset = from;
        int frames = 0;
        bool settled = false;
        while (!settled && frames < 1000)
        {
            float before = offset;
            (offset, settled) = VillageListScroll.Glide(offset, goal, 1f / 60f);
            // A frame may not end farther from the goal than it began, which rules out a glide
            // that swings ever wider.
            Assert.True(MathF.Abs(goal - offset) <= MathF.Abs(goal - before));
            frames++;
        }

        Assert.True(settled);
        // Compared without tolerance, so the last frame has to land on the goal itself. A glide
        // that already stands there is settled at once.
        Assert.Equal(goal, offset);
        Assert.Equal((goal, true), VillageListScroll.Glide(goal, goal, 1f / 60f));
    }
}

/// <summary>The list and the visit in the whole game.</summary>
public sealed class VillageListInGameTests : IDisposable
{
    private readonly CompletionGame _g = new(villages: 3);

    public VillageListInGameTests() => _g.Start();

    public void Dispose() => _g.Dispose();

    [Fact]
    public void The_list_opened_from_the_map_takes_no_save_hold_and_releases_none_it_did_not_take()
    {
        var gate = GlobalConstants.SaveGate;
        // A foreign hold is in place first, so a close that released too much would be noticed.
        gate.Hold(SaveHoldOwners.TaskCompletion);
        _g.One<MainScreenView>().ToMapButton.Click();
        Assert.True(_g.List.ActiveSelf);
        Assert.False(gate.IsHeldBy(SaveHoldOwners.VillageCompletion));

        _g.List.CloseButton.Click();

        Assert.False(_g.List.ActiveSelf);
        Assert.True(gate.IsHeldBy(SaveHoldOwners.TaskCompletion));
        Assert.False(_g.Completion.IsRunning);
        // The gate is reached through a static member, so the test gives back the hold it took
        // itself.
        gate.Release(SaveHoldOwners.TaskCompletion);
    }

    [Fact]
    public void A_finished_village_is_visited_from_its_tile_in_its_last_pictures_and_the_visit_returns_to_the_list()
    {
        _g.BuyLastStep();
        _g.TapThroughCelebration();
        // The map button is clicked after the curtain has gone and the completion has ended, so
        // that neither gets in the way of the list.
        _g.RunUntil(() => _g.Village == 2 && !_g.Completion.IsRunning && !_g.Curtain.ActiveSelf, "village 2");

        _g.One<MainScreenView>().ToMapButton.Click();
        var tile = _g.List.TileOf(1)!;
        Assert.True(tile.ShowsViewButton);
        Assert.True(_g.List.TileOf(3)!.IsLocked);
        tile.ViewButton.Click();
        var visit = _g.One<VisitVillageView>();
        _g.RunUntil(() => visit.ActiveSelf && !_g.Curtain.ActiveSelf, "the visit");

        Assert.Equal(1, visit.VillageNumber);
        // Picture 1 of the village1 sheet ("village1_1"), whose frame is named after its building.
        Assert.Equal(["Cottage 1"], visit.ShownPictures);
        // The list stays open beneath the visit, which is why closing the visit is enough to be
        // back at it.
        Assert.True(_g.List.ActiveSelf);

        visit.CloseButton.Click();
        _g.RunUntil(() => !visit.ActiveSelf && !_g.Curtain.ActiveSelf, "back at the list");
        Assert.True(_g.List.ActiveSelf);
    }
}
