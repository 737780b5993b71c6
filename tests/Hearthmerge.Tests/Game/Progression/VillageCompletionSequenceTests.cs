/*
 * Plays the end of village 1 in the running game and checks that its rewards are paid exactly
 * once, whatever interrupts it. `AdvanceTo` buys the last step and stops at a chosen point, the
 * test then quits, pauses or crashes, and `PlayOn` brings the rest to its end. Energy and gems are
 * read before the sequence starts, because the final check compares against those readings. `_g`
 * holds the game and is started by each test itself.
 */
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Game.Screens.Main;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Progression;

/// <summary>
/// The end of a village played in the whole game on a stepped clock, through the pointer: the celebration,
/// the two taps, the flights, the curtain and the village list, with quits, pauses and crashes at each point.
/// </summary>
public sealed class VillageCompletionSequenceTests : IDisposable
{
    private readonly CompletionGame _g = new(villages: 3);

    public void Dispose() => _g.Dispose();

    /// <summary>The points of the sequence, in order; reaching one plays every one before it.</summary>
    public enum Point
    {
        BarFull,
        Celebration,
        ChestOpen,
        RewardsFlying,
        RewardsPaid,
        VillageList,
        NextVillageLoaded,
        ListClosed,
        CurtainOpen,
    }

    /// <summary>
    /// Needs a started game in village 1 with its last step unbought. Every wait is for a visible
    /// condition rather than a fixed time, and the early returns leave the game exactly at the
    /// point asked for.
    /// </summary>
    private void AdvanceTo(Point point)
    {
        _g.BuyLastStep();
        _g.RunUntil(() => _g.One<MainScreenView>().IsCompleting, "the full bar");
        if (point == Point.BarFull) return;
        _g.RunUntil(() => _g.Popup.ActiveSelf, "the celebration");
        if (point == Point.Celebration) return;
        // Both conditions are needed, because a tap made before the overlay accepts it is lost.
        _g.RunUntil(() => _g.Popup.TapTextShown && _g.Popup.ScreenOverlay.Interactable, "the first tap");
        _g.TapScreen();
        // The second tap needs a listener on the overlay; the rewards being shown does not by
        // itself mean that one is attached.
        _g.RunUntil(() => _g.Popup.RewardsShown && _g.Popup.ScreenOverlay.OnClick.ListenerCount > 0, "the chest open");
        if (point == Point.ChestOpen) return;
        _g.TapScreen();
        _g.RunUntil(() => _g.Particles.Running > 0, "the rewards in flight");
        if (point == Point.RewardsFlying) return;
        _g.RunUntil(() => _g.Completion.RewardsPaid, "the rewards paid");
        if (point == Point.RewardsPaid) return;
        _g.RunUntil(() => _g.List.ActiveSelf, "the village list");
        if (point == Point.VillageList) return;
        _g.RunUntil(() => _g.Village == 2, "the next village");
        if (point == Point.NextVillageLoaded) return;
        _g.RunUntil(() => !_g.List.ActiveSelf, "the list closed");
        if (point == Point.ListClosed) return;
        // The flag is awaited along with the curtain, since a set flag means the village list is
        // still due to be opened.
        _g.RunUntil(() => !_g.Curtain.ActiveSelf && !GlobalProperties.OpenVillagePopup, "the curtain open");
    }

    /// <summary>Whatever is left of the sequence, tapping whenever the celebration waits for a tap.</summary>
    private void PlayOn()
    {
        // At most 900 passes, so a sequence that gets stuck fails the test instead of hanging it.
        for (int frame = 0; frame < 30 * 30; frame++)
        {
            // Village 2 alone is too early a sign: the number changes while the list is still
            // open, before the curtain has gone.
            if (_g.Village == 2 && !_g.Completion.IsRunning && !_g.Curtain.ActiveSelf && !GlobalProperties.OpenVillagePopup) return;
            var popup = _g.Popup;
            // A tap is made when the popup can really take one; otherwise a single frame is played
            // and the question asked again.
            if (popup.ActiveSelf && popup.TapTextShown && popup.ScreenOverlay.Interactable && popup.ScreenOverlay.OnClick.ListenerCount > 0)
                _g.TapScreen();
            else _g.Host.RunFrames(1, CompletionGame.FrameSeconds);
        }
        Assert.Fail("the sequence did not end in village 2");
    }

    /// <summary>
    /// The arguments are the amounts from before the sequence. Exact sums catch a second payment as
    /// well as a missing one.
    /// </summary>
    private void AssertPaidOnceInVillageTwo(int energy, int gems)
    {
        Assert.Equal(2, _g.Village);
        Assert.Equal(energy + CompletionGame.EnergyReward, _g.Energy);
        Assert.Equal(gems + CompletionGame.GemsReward, _g.Gems);
        Assert.Equal(1, _g.RewardItems);
        Assert.False(GlobalConstants.SaveGate.IsHeld);
    }

    [Fact]
    public void A_finished_village_pays_once_moves_on_one_village_and_resets_its_counters_before_the_next_loads()
    {
        _g.Start();
        int energy = _g.Energy, gems = _g.Gems;
        // Both counters start above zero, so that their reset can be seen.
        _g.Prefs.IncreaseNumberOfGemsSpendOnVillage(7);
        _g.Prefs.IncreaseNumberOfTokensEarnedOnVillage(12);
        int? spentWhenVillageChanged = null, earnedWhenVillageChanged = null;
        _g.State.ThemeState.Village.AddListener(_ =>
        {
            // `??=` keeps the reading from the first change of village. If the listener were never
            // called, the values would stay null and fail the comparison with zeros.
            spentWhenVillageChanged ??= _g.Prefs.GetNumberOfGemsSpendOnVillage();
            earnedWhenVillageChanged ??= _g.Prefs.GetNumberOfTokensEarnedOnVillage();
        });

        AdvanceTo(Point.Celebration);
        Assert.True(GlobalConstants.SaveGate.IsHeldBy(SaveHoldOwners.VillageCompletion));
        // Taps in the first two seconds do nothing.
        _g.TapScreen();
        Assert.False(_g.Popup.RewardsShown);

        PlayOn();

        AssertPaidOnceInVillageTwo(energy, gems);
        Assert.Equal((0, 0), (spentWhenVillageChanged, earnedWhenVillageChanged));
        Assert.Equal(1, _g.Prefs.GetVillagesCompletedCounter());
        Assert.Equal("0/1", _g.One<Hearthmerge.Game.Progression.Upgrades.ProgressBar>().LevelText);
        var list = _g.List;
        Assert.True(list.TileOf(1)!.ShowsViewButton);
        Assert.Equal("0/1", list.TileOf(2)!.ProgretionText);
        Assert.False(list.TileOf(2)!.IsLocked);
        Assert.False(_g.One<MainScreenView>().IsCompleting);
        // The rest of the run saves again, and a second full bar would start a second completion.
        Assert.False(_g.Completion.IsRunning);
    }

    /// <summary>
    /// Built from the enum itself, so a point added there is tested by the quit and pause theories
    /// without further work, provided `AdvanceTo` can reach it.
    /// </summary>
    public static TheoryData<Point> Points => new(Enum.GetValues<Point>());

    [Theory]
    [MemberData(nameof(Points))]
    public void A_quit_at_any_point_loses_nothing_and_the_next_start_finishes_and_pays_once(Point point)
    {
        _g.Start();
        int energy = _g.Energy, gems = _g.Gems;
        AdvanceTo(point);

        _g.Quit();
        _g.Start();
        // The last step is not bought again: the new start has to take up the completion from what
        // the quit saved.
        PlayOn();

        AssertPaidOnceInVillageTwo(energy, gems);
        // One more start after the end shows that a finished completion is neither replayed nor
        // paid again; the five seconds give a celebration time to appear.
        _g.Quit();
        _g.Start();
        _g.Host.Step(5f);
        Assert.False(_g.Popup.ActiveSelf);
        AssertPaidOnceInVillageTwo(energy, gems);
    }

    [Theory]
    [MemberData(nameof(Points))]
    public void A_pause_at_any_point_lands_what_flies_and_the_sequence_goes_on_to_pay_once(Point point)
    {
        _g.Start();
        int energy = _g.Energy, gems = _g.Gems;
        AdvanceTo(point);

        _g.PauseAndResume();
        PlayOn();

        AssertPaidOnceInVillageTwo(energy, gems);
        // Reads the result back from the save, not just from the running game.
        _g.Quit();
        _g.Start();
        AssertPaidOnceInVillageTwo(energy, gems);
    }

    [Theory]
    [InlineData(Point.RewardsFlying)]
    [InlineData(Point.RewardsPaid)]
    [InlineData(Point.NextVillageLoaded)]
    public void A_crash_mid_way_restarts_the_completion_from_the_last_save_and_pays_once(Point point)
    {
        _g.Start();
        int energy = _g.Energy, gems = _g.Gems;
        AdvanceTo(point);

        _g.Crash();
        _g.Start();
        // Holds even for the point where village 2 was already loaded, since the save gate is held
        // during the completion and the move had not been saved.
        Assert.Equal(1, _g.Village);
        // A crash keeps only the last periodic save, which may be from before the last step: then it is bought again.
        _g.Host.Step(1f);
        if (_g.Scene<Hearthmerge.Game.Progression.Upgrades.VillageUpgrades>().StepsDone == 0) _g.BuyLastStep();
        PlayOn();

        AssertPaidOnceInVillageTwo(energy, gems);
    }
}
