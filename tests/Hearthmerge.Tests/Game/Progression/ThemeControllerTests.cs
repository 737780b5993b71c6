/*
 * Checks how a `ThemeController` moves the player between villages, pays village rewards,
 * announces new content and stores the day a village was started. The controller is built over
 * shared fixtures for state, preferences, analytics and scheduling, and each test sets the village
 * number before it acts. Scene loads are raised by hand through `GlobalProperties`, and a second
 * call of `Make` plays the part of a later start on the same saved data.
 */
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Scenes;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Core.Views;
using Hearthmerge.Game.Data.Content;
using Hearthmerge.Game.Progression.Villages;
using Hearthmerge.Tests.Game.Core;
using static Hearthmerge.Tests.Game.Progression.ProgressionFixture;

namespace Hearthmerge.Tests.Game.Progression;

public sealed class ThemeControllerTests : IDisposable
{
    private readonly SchedulerFixture _scheduler = new();
    private readonly ProgressionFixture _f = new();
    /// <summary>
    /// The controller gets this same object, so a village added later in a test is content it can
    /// find.
    /// </summary>
    private readonly VillageData _villages = new();
    private int _newContent;

    public ThemeControllerTests()
    {
        for (int v = 1; v <= 3; v++)
        {
            // Rewards grow with the number, so village 2 gives 20 energy and 2 gems and cannot be
            // mistaken for its neighbours.
            _villages.Villages.Add(new Village { VillageID = v, BackgroundName = "bg_" + v, EnergyAmount = 10 * v, GemsAmount = v, RewardedItemID = "chest" });
            _f.WithVillage(v, Entity(1, 2, 5, 5), Entity(3, 1, 5));
        }
        _scheduler.Signals.Subscribe<NewContentSignal>(() => _newContent++);
    }

    public void Dispose()
    {
        _f.Dispose();
        _scheduler.Dispose();
    }

    /// <summary>
    /// `Initialize` must run before scenes are raised or villages changed. Each call adds another
    /// controller on the same signals and state.
    /// </summary>
    private ThemeController Make()
    {
        var controller = new ThemeController(_f.Data.State, _villages, new ViewModel(), _scheduler.Signals, _f.Data.Player,
            new ItemsCatalog(), _f.Data.Prefs, _f.Data.Analytics, _f.Upgrades, _scheduler.Processor, _f.Sprites, _f.Data.Log);
        controller.Initialize();
        return controller;
    }

    [Fact]
    public void The_next_village_loads_with_fresh_buildings_and_counts_the_finished_one()
    {
        var theme = Make();
        _f.Village = 2;
        // The buildings are loaded after the village is set, so the step bought below belongs to
        // village 2.
        _f.Upgrades.Load(false);
        _f.Coins = 50;
        _f.Upgrades.TryBuyStep(0);

        Assert.True(theme.CheckAndLoadNextVillage());

        Assert.Equal(3, _f.Village);
        // Both buildings of village 3 stand at their first numbers, 1 and 3, so the step bought in
        // village 2 has not been carried over.
        Assert.Equal(new Dictionary<int, int> { [0] = 1, [1] = 3 }, _f.Saved);
        var start = Assert.Single(_f.Data.Analytics.Events, e => e.Name == ThemeController.LevelStartEvent);
        Assert.Equal(3, start.Parameters[0].Value);
        Assert.Equal(1, _f.Data.Prefs.GetVillagesCompletedCounter());
        Assert.True(GlobalProperties.OpenVillagePopup);
    }

    [Fact]
    public void After_the_last_village_nothing_changes_and_the_end_of_content_is_reported()
    {
        var theme = Make();
        // Village 3 is the last of the three set up, so there is nothing to load.
        _f.Village = 3;

        Assert.False(theme.CheckAndLoadNextVillage());

        Assert.Equal(3, _f.Village);
        Assert.Contains(ThemeController.OutOfContentLog, _f.Data.LogSink.Entries.Select(e => e.Message));
        Assert.DoesNotContain(_f.Data.Analytics.Names, n => n == ThemeController.LevelStartEvent);
    }

    [Fact]
    public void New_content_is_announced_once_at_the_first_start_that_has_it_even_after_reloads()
    {
        _f.Village = 3;
        // The flag is set beforehand as if the player had already run out of villages. With three
        // villages and the player in the third, the first start must still announce nothing.
        _f.Data.Prefs.SaveOutOfContent(true);
        Make();
        GlobalProperties.RaiseSceneLoaded(SceneLoader.GameScene);
        Assert.Equal(0, _newContent);

        // The content grows while the game is away; the earlier scene's controller must not answer again.
        _villages.Villages.Add(new Village { VillageID = 4 });
        // The loading scene comes up between the two controllers, as in a real reload. A total of
        // 1 afterwards shows that one controller answered, not both.
        GlobalProperties.RaiseSceneLoaded(SceneLoader.LoadingScene);
        Make();
        GlobalProperties.RaiseSceneLoaded(SceneLoader.GameScene);

        Assert.Equal(1, _newContent);
    }

    [Fact]
    public void The_village_start_date_is_stored_at_the_first_start_and_then_follows_village_changes()
    {
        Make();
        GlobalProperties.RaiseSceneLoaded(SceneLoader.GameScene);
        Assert.Equal(new DateTime(2024, 3, 5), _f.Data.Prefs.GetVillageStartDate());

        _f.Data.Clock.UtcNow = _f.Data.Clock.UtcNow.AddDays(2);
        _f.Village = 2;
        // Right after the change the old day is still stored, so the new one is written later than
        // the change itself.
        Assert.Equal(new DateTime(2024, 3, 5), _f.Data.Prefs.GetVillageStartDate());

        // Scheduled work gets time to run before the next change. The clock stays where it is, so
        // the day expected below is the one two days on.
        _scheduler.Host.Step(0.2f);
        _f.Village = 3;
        Assert.Equal(new DateTime(2024, 3, 7), _f.Data.Prefs.GetVillageStartDate());
    }

    [Fact]
    public void Village_rewards_are_those_of_the_village_being_finished()
    {
        var theme = Make();
        _f.Village = 2;
        int energy = _f.Data.Player.PlayerResources.Energy.Value;
        int gems = _f.Data.Player.PlayerResources.Gems.Value;

        // The village number is not moved by paying, so the getters below still answer for village
        // 2: 10 * 2 = 20 energy and 2 gems.
        theme.RewardPlayerWithVillageRewards();

        Assert.Equal(energy + 20, _f.Data.Player.PlayerResources.Energy.Value);
        Assert.Equal(gems + 2, _f.Data.Player.PlayerResources.Gems.Value);
        Assert.Equal(("20", "2", "chest"), (theme.GetEnergyRewardAmount(), theme.GetGemsRewardAmount(), theme.GetItemRewardID()));
    }
}
