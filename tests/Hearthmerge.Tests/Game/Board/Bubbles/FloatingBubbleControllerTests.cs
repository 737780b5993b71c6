/*
 * Checks the floating bubbles from release to burst, mostly by driving the controller through a
 * mounted BubbleFixture and reading back its bubbles, the save, rewards, sounds and panel. A
 * typical test writes saved bubbles, mounts the scene, selects or taps one, and steps frames or
 * the clock before asserting. The constructor marks the tutorial as completed, so lesson tests
 * must switch it back before Mount. Two tests go below the controller and call the view's
 * separation and the push calculation directly. Frame time and wall time are separate: animations
 * need Host.Step, while deadlines need Advance as well.
 */
using System.Numerics;
using Hearthmerge.Game.Board.Bubbles;
using Hearthmerge.Game.Board.InfoPanel;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.StandIns;
using Hearthmerge.Platform.Ads;
using Hearthmerge.Tests.Game.Core;
using static Hearthmerge.Tests.Game.Board.Bubbles.BubbleFixture;

namespace Hearthmerge.Tests.Game.Board.Bubbles;

/// <summary>The bubbles on a headless village page: released, restored, pushed, selected, broken through the panel and run out.</summary>
public sealed class FloatingBubbleControllerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so the saved bubbles, clock and
    /// sounds start afresh.
    /// </summary>
    private readonly BubbleFixture _f = new();

    public FloatingBubbleControllerTests() => _f.Player.PlayerInfo.IsBubbleTutorialCompleted.Value = true;

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// About 0.7071, the size of both components of a unit vector at 45 degrees.
    /// </summary>
    private static readonly float Diagonal = MathF.Sqrt(0.5f);

    /// <summary>A push in one of the eight directions at 1500 give or take a tenth.</summary>
    private static void AssertRandomPush(Vector2 velocity)
    {
        Assert.InRange(velocity.Length(), 1350f, 1650f);
        var d = Vector2.Normalize(velocity);
        // Length is 1 after normalising, so the components allowed here leave four straight
        // directions, such as (1, 0), and four diagonal ones, such as (0.7071, -0.7071). The small
        // tolerance absorbs float rounding.
        Assert.All(new[] { d.X, d.Y }, c => Assert.Contains(new[] { -1f, -Diagonal, 0f, Diagonal, 1f }, k => MathF.Abs(k - c) < 1e-4f));
    }

    [Fact]
    public void A_step_saves_its_bubbles_at_once_and_shows_them_a_second_later_at_the_building_with_one_appear_sound()
    {
        var controller = _f.Mount();
        var picture = _f.Page!.GetUpgradableItemViewList()[0].Children[0];

        _f.BuyStep(0);
        Assert.Equal(3, _f.Saved.Count);
        Assert.Empty(controller.Bubbles);

        // Stops just short of the one-second delay, so a release that came early would be caught;
        // the wait below then allows for the remainder.
        _f.Host.Step(0.9f);
        Assert.Empty(controller.Bubbles);
        Assert.True(_f.Host.RunUntil(() => controller.Bubbles.Count == 3, 30));

        Assert.Equal(new[] { Free, GemAndAd, GemOnly }, controller.Bubbles.Select(b => b.State!.ItemId));
        Assert.Equal(_f.Saved, controller.Bubbles.Select(b => b.State));
        // The picture's centre is in canvas coordinates and bubble positions are in the
        // container's, so it is converted before distances are compared.
        var from = _f.View!.ToContainer(picture.CanvasCenter);
        Assert.All(controller.Bubbles, b => Assert.True(Vector2.Distance(from, b.Position) < 60f, "a bubble starts away from its building"));
        Assert.All(controller.Bubbles, b => AssertRandomPush(b.Rigidbody2D.Velocity));
        Assert.Equal(new[] { Audio.Bubble_item_appears }, _f.Sounds);
    }

    [Fact]
    public void Each_step_releases_its_own_bubbles_even_when_the_steps_cost_the_same()
    {
        _f.Progress.Content.Villages[0].UpgradableEntities[0].UpgradeCosts = [5, 5, 5];
        // The three steps release 3 + 1 + 1 = 5 bubbles, more than the fixture's limit of 3, which
        // would otherwise cut the later steps short.
        _f.Progress.Content.MaxFloatingBubbles = 10;
        _f.Progress.Upgrades.Load(freshVillage: true);
        var controller = _f.Mount();

        var released = new List<string?[]>();
        for (int step = 0; step < 3; step++)
        {
            // Earlier bubbles stay in the save, so the ones a step added are those past the old
            // count.
            int before = _f.Saved.Count;
            _f.BuyStep(0);
            released.Add(_f.Saved.Skip(before).Select(b => b.ItemId).ToArray());
            _f.Host.Step(2.5f); // the building's own animation ends before it takes another step
        }

        Assert.Equal(new[] { new[] { Free, GemAndAd, GemOnly }, new[] { AdOnly }, new[] { Free } }, released);
        Assert.Equal(5, controller.Bubbles.Count);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)] // the village's last step releases nothing, though the content lists a bubble for it
    public void The_villages_last_step_releases_no_bubble(bool firstBuildingDone, int released)
    {
        // Progress.Saved holds building steps, not bubbles. With 3 the first building still has a
        // step to go, so the purchase below is not the village's last; with 4 it is.
        _f.Progress.Saved[0] = firstBuildingDone ? 4 : 3;
        _f.Progress.Upgrades.Load(freshVillage: false);
        var controller = _f.Mount();

        _f.BuyStep(1);
        // Runs past the one-second delay, so an empty list means nothing was released and not that
        // it was still due.
        _f.Host.Step(1.5f);

        Assert.Equal(released, controller.Bubbles.Count);
        Assert.Equal(released, _f.Saved.Count);
        Assert.Equal(released > 0, _f.Sounds.Contains(Audio.Bubble_item_appears));
    }

    [Fact]
    public void At_start_live_bubbles_come_back_about_the_centre_with_a_random_push_and_their_deadline()
    {
        for (int i = 0; i < 3; i++) _f.Saved1(Free, 0, false, endsIn: 100 + i);
        var expired = _f.Saved1(GemOnly, 3, false, endsIn: -5);

        var controller = _f.Mount(new SeededRandom(12345), settle: false);

        Assert.Equal(3, controller.Bubbles.Count);
        Assert.DoesNotContain(expired, _f.Saved);
        var centre = _f.View!.Centre;
        Assert.All(controller.Bubbles, b =>
        {
            // A restored bubble stands either on the centre or at SpawnRadius from it. Such a
            // tight check works because settle is false and no physics step has moved it.
            Assert.Contains(new[] { 0f, BubblePushes.SpawnRadius }, r => MathF.Abs(r - Vector2.Distance(centre, b.Position)) < 0.01f);
            AssertRandomPush(b.Rigidbody2D.Velocity);
        });
        Assert.Equal(new[] { _f.Now + 100, _f.Now + 101, _f.Now + 102 }, controller.Bubbles.Select(b => b.State!.EndedAt));
        Assert.Empty(_f.Rewards);
    }

    [Fact]
    public void Tapping_a_bubble_selects_it_and_pushes_it_straight_away_from_the_finger_at_1500()
    {
        _f.Saved1(GemOnly, 3, false);
        var controller = _f.Mount();
        var bubble = controller.Bubbles.Single();
        // Takes the body out of the simulation so that it stays under the finger and the frames
        // that Tap runs do not change the pushed velocity.
        bubble.Rigidbody2D.Simulated = false;
        _f.Host.RunFrames(1);

        // The finger lands 30 to the left of the centre, so the push goes right: (1500, 0).
        _f.Tap(bubble.CanvasCenter + new Vector2(-30, 0));

        Assert.Same(bubble, controller.Selected);
        Assert.Equal(1500f, bubble.Rigidbody2D.Velocity.X, 1);
        Assert.Equal(0f, bubble.Rigidbody2D.Velocity.Y, 1);
        Assert.True(_f.Panel!.ActiveSelf);

        // A press elsewhere lets it go; a press on the panel does not.
        _f.Tap(_f.Panel.CanvasCenter);
        Assert.Same(bubble, controller.Selected);
        _f.Tap(new Vector2(20, 20));
        Assert.Null(controller.Selected);
        _f.Host.Step(0.5f);
        Assert.False(_f.Panel.ActiveSelf);
    }

    [Fact]
    public void Two_bubbles_never_overlap_and_a_head_on_knock_sends_them_back_slower()
    {
        // Needs no host: the two bodies are placed by hand and Separate is called directly,
        // outside any frame.
        var view = new FloatingBubbleView();
        var a = view.BubbleContainer.Add(view.CreateBubbleView());
        var b = view.BubbleContainer.Add(view.CreateBubbleView());
        view.Physics.Add(a.Rigidbody2D);
        view.Physics.Add(b.Rigidbody2D);
        a.Rigidbody2D.Position = new Vector2(500, 400);
        b.Rigidbody2D.Position = new Vector2(600, 400);
        a.Rigidbody2D.Velocity = new Vector2(100, 0);
        b.Rigidbody2D.Velocity = new Vector2(-100, 0);

        view.Separate();

        float reach = FloatingBubbleItemView.BubbleSize.X;
        // Centres 100 apart are pushed out to one bubble width. The knock turns each velocity
        // round and keeps four fifths of it: 100 becomes -80 and -100 becomes 80.
        Assert.Equal(reach, b.Rigidbody2D.Position.X - a.Rigidbody2D.Position.X, 3);
        Assert.Equal(new Vector2(-80, 0), a.Rigidbody2D.Velocity);
        Assert.Equal(new Vector2(80, 0), b.Rigidbody2D.Velocity);

        // Moving apart already, they are only set apart.
        b.Rigidbody2D.Position = a.Rigidbody2D.Position;
        // With both centres on the same point there is no direction between them, and they must
        // still end one width apart.
        view.Separate();
        Assert.Equal(reach, Vector2.Distance(a.Rigidbody2D.Position, b.Rigidbody2D.Position), 3);
        Assert.Equal(new Vector2(-80, 0), a.Rigidbody2D.Velocity);
    }

    [Fact]
    public void A_tap_dead_on_a_bubbles_centre_still_pushes_it_at_about_1500()
    {
        var random = new SeededRandom(3);
        // Finger and bubble coincide, so there is no direction away from the finger and a random
        // one is used instead.
        var force = BubblePushes.GetForce(new Vector2(100, 100), new Vector2(100, 100), random);
        AssertRandomPush(force);
        // The arguments are the finger, then the bubble: (50, 20) minus (50, 80) gives (0, -60),
        // which scales to length 1500 as (0, -1500).
        Assert.Equal(new Vector2(0, -1500), BubblePushes.GetForce(new Vector2(50, 80), new Vector2(50, 20), random));
    }

    [Theory]
    [InlineData(0, false, new[] { InfoPanelButtonKind.Free }, InfoPanelButtonKind.Free, "FREE")]
    [InlineData(5, true, new[] { InfoPanelButtonKind.Add, InfoPanelButtonKind.Gem }, InfoPanelButtonKind.Gem, "5")]
    [InlineData(3, false, new[] { InfoPanelButtonKind.Gem }, InfoPanelButtonKind.Gem, "3")]
    [InlineData(0, true, new[] { InfoPanelButtonKind.AddTitle }, InfoPanelButtonKind.AddTitle, "Ad")]
    public void The_panel_offers_the_ways_the_bubble_breaks_and_counts_down_on_the_chosen_button(int price, bool ad,
        InfoPanelButtonKind[] shown, InfoPanelButtonKind timer, string text)
    {
        // The item stays GemOnly in all four cases, so the name and level checks hold while price
        // and ad flag decide the buttons.
        _f.Saved1(GemOnly, price, ad, endsIn: 250);
        var controller = _f.Mount();

        controller.SelectItem(controller.Bubbles.Single(), addForce: false, playAnimation: false);

        var panel = _f.Panel!;
        Assert.Equal(shown.Order(), panel.ShownButtons.Order());
        Assert.Same(panel[timer], controller.TimerButton);
        Assert.Equal(text, panel[timer].Text.Text);
        // 250 seconds is 4 minutes 10, shown as whole minutes. After 200 more seconds 50 are left,
        // shown in seconds.
        Assert.Equal("4m", panel[timer].Title.Text);
        Assert.Equal(("Name of " + GemOnly, "Level 2"), (panel.ItemName.Text, panel.ItemLevel.Text));
        Assert.Equal(FloatingBubbleController.HintText, panel.InfoCloudText.Text);

        _f.Advance(200);
        // Moving the clock does not redraw the title by itself; a little over a second of frames
        // lets it catch up.
        _f.Host.Step(1.05f);
        Assert.Equal("50s", panel[timer].Title.Text);
    }

    [Fact]
    public void Breaking_for_free_pays_once_at_the_tap_then_the_bubble_bursts_and_its_item_flies_to_the_board_button()
    {
        _f.Saved1(Free, 0, false);
        var controller = _f.Mount();
        var bubble = controller.Bubbles.Single();
        var arrivals = 0;
        _f.Progress.Data.Signals.Subscribe<CollectRewardSignal>(() => arrivals++);
        controller.SelectItem(bubble, false, false);
        var free = _f.Panel!.FreeButton;

        Assert.True(free.Button.Click());
        // Paid during the click itself, before a frame has run, so the burst and flight that
        // follow must not pay again.
        Assert.Equal(new[] { Free }, _f.Rewards);
        Assert.Empty(_f.Saved);
        Assert.Null(controller.Selected);
        // A second tap on the button or the bubble while it bursts does nothing.
        Assert.False(free.Button.Click());
        Assert.False(bubble.Button.Click());
        controller.SelectItem(bubble, false, false);
        Assert.Null(controller.Selected);

        _f.Host.Step(0.4f);
        Assert.Empty(controller.Bubbles);
        Assert.False(bubble.ActiveSelf);
        var flight = Assert.Single(_f.Flights);
        Assert.Equal((new Vector2(900, 1800), FloatingBubbleController.CollectImageScale), (flight.End, flight.Scale));
        Assert.Contains(Audio.Break_bubble, _f.Sounds);
        // Ends the flight by hand, as the fixture records flights without playing them. The
        // arrival signal goes out once and the reward list stays as it was.
        flight.OnComplete!();
        Assert.Equal(1, arrivals);
        Assert.Equal(new[] { Free }, _f.Rewards);
    }

    [Fact]
    public void With_too_few_gems_nothing_breaks_and_the_gem_button_waits_until_the_panel_is_shown_again()
    {
        _f.Saved1(GemOnly, 3, false);
        _f.Player.PlayerResources.Gems.Value = 2;
        var controller = _f.Mount();
        var bubble = controller.Bubbles.Single();
        controller.SelectItem(bubble, false, false);

        // The click is accepted, since the button is live until a purchase has failed for want of
        // gems; the refusal then turns it off.
        Assert.True(_f.Panel!.GemButton.Button.Click());

        Assert.Equal(2, _f.Gems);
        Assert.Empty(_f.Rewards);
        Assert.Single(_f.Saved);
        Assert.Same(bubble, controller.Selected);
        Assert.False(_f.Panel.GemButton.Interactable);

        _f.Player.PlayerResources.Gems.Value = 3;
        // Selecting the bubble again, though it is still selected, shows the panel anew and brings
        // the gem button back. The 3 gems then pay the price of 3 and leave 0.
        controller.SelectItem(bubble, false, false);
        Assert.True(_f.Panel.GemButton.Button.Click());
        Assert.Equal((0, 1), (_f.Gems, _f.Rewards.Count));
    }

    [Theory]
    [InlineData(AdOutcome.Skipped)]
    [InlineData(AdOutcome.Failed)]
    public void An_ad_that_brings_no_reward_leaves_the_bubble_floating_and_selected_with_fresh_buttons(AdOutcome outcome)
    {
        _f.Saved1(GemAndAd, 4, true);
        var controller = _f.Mount();
        var bubble = controller.Bubbles.Single();
        controller.SelectItem(bubble, false, false);

        Assert.True(_f.Panel!.AddButtonView.Button.Click());
        // Lets the bubble go while the ad is still unanswered, so the answer has to bring the
        // selection back.
        controller.Deselect(false);
        _f.AdPlayer.Answer(outcome);

        Assert.Same(bubble, controller.Selected);
        Assert.True(_f.Panel.AddButtonView.Interactable);
        Assert.True(_f.Panel.GemButton.Interactable);
        Assert.Single(_f.Saved);
        Assert.Empty(_f.Rewards);
    }

    [Fact]
    public void A_watched_ad_bursts_the_bubble_and_pays_it_once()
    {
        _f.Saved1(AdOnly, 0, true);
        var controller = _f.Mount();
        controller.SelectItem(controller.Bubbles.Single(), false, false);

        Assert.True(_f.Panel![InfoPanelButtonKind.AddTitle].Button.Click());
        // The first click has an ad in progress, so a second one is refused; the single placement
        // asserted below confirms that one ad was asked for.
        Assert.False(_f.Panel[InfoPanelButtonKind.AddTitle].Button.Click());
        _f.AdPlayer.Answer(AdOutcome.Watched);
        _f.Host.Step(0.4f);

        Assert.Equal(new[] { AdOnly }, _f.Rewards);
        Assert.Empty(controller.Bubbles);
        Assert.Single(_f.Flights);
        Assert.Equal("home_bubble", Assert.Single(_f.AdPlayer.Placements));
    }

    [Fact]
    public void A_bubble_reaching_its_deadline_while_selected_closes_the_panel_and_vanishes_with_the_break_sound_paying_nothing()
    {
        _f.Saved1(GemOnly, 3, false, endsIn: 30);
        _f.Saved1(Free, 0, false, endsIn: 60);
        var controller = _f.Mount();
        var first = controller.Bubbles[0];
        controller.SelectItem(first, false, false);

        // 31 seconds passes the deadline of 30 and leaves the other bubble 29 seconds.
        _f.Advance(31);
        _f.Host.Step(1.05f);

        Assert.Null(controller.Selected);
        Assert.Equal(new[] { Free }, controller.Bubbles.Select(b => b.State!.ItemId));
        Assert.Single(_f.Saved);
        Assert.False(first.ActiveSelf);
        Assert.Contains(Audio.Break_bubble, _f.Sounds);
        _f.Host.Step(0.5f);
        Assert.False(_f.Panel!.ActiveSelf);
        Assert.Empty(_f.Rewards);
        Assert.Equal(50, _f.Gems);
    }

    [Fact]
    public void Changing_village_takes_every_bubble_away_and_empties_the_save_paying_nothing()
    {
        _f.Saved1(GemOnly, 3, false);
        _f.Saved1(Free, 0, false);
        var controller = _f.Mount();
        controller.SelectItem(controller.Bubbles[0], false, false);

        // The change takes effect within the assignment, which is why no frames run before the
        // asserts.
        _f.Progress.Village = 2;

        Assert.Empty(controller.Bubbles);
        Assert.Empty(_f.Saved);
        Assert.Null(controller.Selected);
        Assert.Equal(2, _f.Sounds.Count(s => s == Audio.Break_bubble));
        Assert.Empty(_f.Rewards);
    }

    [Fact]
    public void Bubble_views_come_back_from_the_pool_whole_and_upright()
    {
        _f.Saved1(Free, 0, false);
        var controller = _f.Mount();
        var first = controller.Bubbles.Single();
        var rest = first.Bubble.Color;
        controller.SelectItem(first, false, false);
        _f.Panel!.FreeButton.Button.Click();
        _f.Host.Step(0.4f);

        _f.Saved1(GemOnly, 3, false);
        // A bubble added to the save after Mount gets its view when Build reads the save again.
        controller.Build();
        var again = controller.Bubbles.Single();
        _f.Host.Step(0.5f);

        // The same object comes back, so its scale, colour and button must be as they were before
        // the burst, while its state belongs to the new bubble.
        Assert.Same(first, again);
        Assert.Equal(Vector2.One, again.Scale);
        Assert.Equal(rest, again.Bubble.Color);
        Assert.True(again.Button.Interactable);
        Assert.Equal(GemOnly, again.State!.ItemId);
    }

    [Fact]
    public void In_the_first_village_the_first_bubble_starts_the_lesson_which_holds_expiry_until_it_is_broken()
    {
        _f.Player.PlayerInfo.IsBubbleTutorialCompleted.Value = false;
        _f.Saved1(Free, 0, false, endsIn: 5);
        _f.Saved1(GemOnly, 3, false, endsIn: 5);
        var controller = _f.Mount();
        _f.Host.Step(2.6f);
        Assert.True(controller.IsShowingTutorial);
        Assert.True(_f.Hint!.IsShown);

        // Both deadlines were 5 seconds away, so after 60 they are long past, and both bubbles
        // staying shows that the lesson holds expiry back.
        _f.Advance(60);
        _f.Host.Step(1.1f);
        Assert.Equal(2, controller.Bubbles.Count);

        var bubble = controller.Bubbles[0];
        _f.Tap(bubble.CanvasCenter + new Vector2(0, 10));
        Assert.Same(bubble, controller.Selected);
        _f.Tap(new Vector2(20, 20));
        Assert.Same(bubble, controller.Selected); // the lesson keeps its bubble selected
        Assert.False(_f.Panel!.FreeButton.Title.ActiveSelf);
        _f.Panel.FreeButton.Button.Click();
        _f.Host.RunFrames(2);

        Assert.True(_f.Player.PlayerInfo.IsBubbleTutorialCompleted.Value);
        Assert.False(_f.Hint.IsShown);
        // With the lesson over, expiry runs again and takes the second bubble without paying for
        // it.
        _f.Host.Step(1.1f);
        Assert.Empty(controller.Bubbles); // the other one had run out meanwhile
        Assert.Equal(new[] { Free }, _f.Rewards);
    }

    [Fact]
    public void A_village_change_during_the_lesson_takes_its_frame_away_with_the_bubbles()
    {
        _f.Player.PlayerInfo.IsBubbleTutorialCompleted.Value = false;
        _f.Saved1(Free, 0, false);
        var controller = _f.Mount();
        _f.Host.Step(2.6f);
        Assert.True(_f.Hint!.IsShown);

        _f.Progress.Village = 2;
        _f.Host.RunFrames(2);

        Assert.Empty(controller.Bubbles);
        Assert.False(_f.Hint.IsShown);
        Assert.False(controller.IsShowingTutorial);
    }

    [Fact]
    public void In_a_later_village_the_first_bubble_marks_the_lesson_learnt_without_showing_it()
    {
        // Ends the first fixture before another one starts its own test run. The class disposes it
        // again after the test.
        _f.Dispose();
        using var later = new BubbleFixture(village: 2);
        later.Saved1(Free, 0, false);
        var controller = later.Mount();
        later.Host.Step(2.6f);

        Assert.True(later.Player.PlayerInfo.IsBubbleTutorialCompleted.Value);
        Assert.False(controller.IsShowingTutorial);
        Assert.False(later.Hint!.IsShown);
    }

    [Fact]
    public void Once_the_scene_ends_no_signal_timer_or_ad_answer_reaches_the_bubbles_and_unbroken_ones_stay_saved()
    {
        _f.Saved1(AdOnly, 0, true);
        var controller = _f.Mount();
        // One bubble is already floating and the limit is 3, so two of the step's three are saved
        // and GemOnly is left out.
        _f.BuyStep(0); // two more bubbles saved, still to show
        var adBubble = controller.Bubbles.Single();
        controller.SelectItem(adBubble, false, false);
        _f.Panel![InfoPanelButtonKind.AddTitle].Button.Click();

        // The scene ends while an ad answer and two appearances are pending; the lines after it
        // let each of them come due and change the village too.
        controller.OnLoaded(SceneLoader.LoadingScene);
        _f.AdPlayer.Answer(AdOutcome.Watched);
        _f.Host.Step(2f);
        _f.Progress.Village = 2;

        // The save outlives the controller's list: the village change comes after the controller
        // has let go, so it does not empty the save as it does in a running scene.
        Assert.Empty(controller.Bubbles);
        Assert.Empty(_f.Rewards);
        Assert.Equal(new[] { AdOnly, Free, GemAndAd }, _f.Saved.Select(b => b.ItemId));
    }
}
