/*
 * Plays the whole game on a stepped host with content of one village, finishes that village, and
 * checks what is kept and what later starts do with it. Tests start the game, reach the
 * end-of-content screen through FinishTheOnlyVillage, leave by Quit or Crash and start the same
 * CompletionGame again, so the later start works from what the earlier one saved. Where content
 * grows, SetVillages is called between leaving and starting.
 */
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Progression;

/// <summary>Finishing the last village the content has, and what later starts do when the content grows.</summary>
public sealed class EndOfContentTests : IDisposable
{
    private readonly CompletionGame _g = new(villages: 1);

    public void Dispose() => _g.Dispose();

    private void FinishTheOnlyVillage()
    {
        _g.BuyLastStep();
        _g.TapThroughCelebration();
        _g.RunUntil(() => _g.One<EndOfContentView>().ActiveSelf, "the end of content");
    }

    [Fact]
    public void The_last_village_keeps_its_rewards_through_a_quit_from_the_end_of_content_screen()
    {
        _g.Start();
        // Read before the last step is bought, so the sums at the end show one reward added, and
        // not two.
        int energy = _g.Energy, gems = _g.Gems;
        FinishTheOnlyVillage();

        // The list stays open under the end-of-content screen, but saving already goes on.
        Assert.True(_g.List.ActiveSelf);
        Assert.Equal(1, _g.Village);
        Assert.True(_g.Prefs.IsOutOfContent());
        Assert.False(GlobalConstants.SaveGate.IsHeld);
        _g.Crash();

        _g.Start();
        // Stepping on past the start gives a popup or a repeated reward time to show up before the
        // checks.
        _g.Host.Step(6f);
        Assert.False(_g.Popup.ActiveSelf);
        Assert.Equal((1, energy + CompletionGame.EnergyReward, gems + CompletionGame.GemsReward, 1),
            (_g.Village, _g.Energy, _g.Gems, _g.RewardItems));
    }

    [Fact]
    public void Closing_the_list_after_the_end_of_content_ends_the_completion_and_opens_nothing()
    {
        _g.Start();
        FinishTheOnlyVillage();
        _g.One<EndOfContentView>().CloseButton.Click();
        _g.List.CloseButton.Click();
        _g.Host.Step(3f);

        Assert.False(_g.Completion.IsRunning);
        Assert.False(_g.List.ActiveSelf);
        Assert.False(_g.Curtain.ActiveSelf);
        Assert.Equal(1, _g.Village);
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void New_content_moves_on_exactly_one_village_once_and_pays_nothing_again(int villagesNow)
    {
        _g.Start();
        int energy = _g.Energy, gems = _g.Gems;
        FinishTheOnlyVillage();
        _g.Quit();

        _g.SetVillages(villagesNow);
        _g.Start();
        // The village number alone is not enough: the checks below are for the state after the
        // curtain has gone, so both must hold.
        _g.RunUntil(() => _g.Village == 2 && !_g.Curtain.ActiveSelf, "the next village behind the curtain");
        Assert.False(_g.Prefs.IsOutOfContent());
        Assert.False(GlobalProperties.OpenVillagePopup);
        _g.Quit();

        _g.Start();
        _g.Host.Step(6f);
        // With four villages now the player still stands in village 2, not 4, and across three
        // starts the reward was added once.
        Assert.Equal((2, energy + CompletionGame.EnergyReward, gems + CompletionGame.GemsReward, 1),
            (_g.Village, _g.Energy, _g.Gems, _g.RewardItems));
        Assert.False(_g.Curtain.ActiveSelf);
    }

    [Fact]
    public void A_quit_as_new_content_moves_on_does_not_move_on_a_second_time_at_the_next_start()
    {
        _g.Start();
        FinishTheOnlyVillage();
        _g.Quit();
        _g.SetVillages(3);
        _g.Start();
        // Stops as soon as the number changes, without waiting for the curtain, so the quit falls
        // in the middle of the move.
        _g.RunUntil(() => _g.Village == 2, "the next village");

        _g.Quit();
        _g.Start();
        _g.Host.Step(6f);

        Assert.Equal(2, _g.Village);
    }

    [Fact]
    public void The_same_content_at_a_later_start_leaves_the_player_at_the_end()
    {
        _g.Start();
        FinishTheOnlyVillage();
        _g.Quit();

        _g.Start();
        _g.Host.Step(6f);

        Assert.Equal(1, _g.Village);
        Assert.True(_g.Prefs.IsOutOfContent());
        Assert.False(_g.Curtain.ActiveSelf);
        Assert.False(_g.Popup.ActiveSelf);
    }
}
