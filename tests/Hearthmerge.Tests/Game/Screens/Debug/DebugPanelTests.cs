/*
 * Drives the debug panel with button clicks and scripted keystrokes on a headless host, then
 * checks the game state behind it: gems, network, village, rewards and global properties. Each
 * test starts a run from the OffersGame fixture, with the panel switched on except where its
 * absence is tested. It finds the panel in the node tree and presses DebugButton to open the body
 * before using the controls inside. Typed text passes through the backend's input, and frames are
 * run so that it is handled before the asserts.
 */
using Hearthmerge.Engine.App;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Screens.Debug;
using Hearthmerge.Tests.Game.Core;
using Hearthmerge.Tests.Game.Offers;

namespace Hearthmerge.Tests.Game.Screens.Debug;

/// <summary>The debug panel is there only behind its switch, and its cheats reach the game.</summary>
public sealed class DebugPanelTests : IDisposable
{
    private readonly OffersGame _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Gives null when the tree holds no panel. The test without the switch relies on that, while
    /// the others assert past it with "!".
    /// </summary>
    private static DebugPanel? Find(OffersRun run) => run.Host.Root.DescendantsOfType<DebugPanel>().FirstOrDefault();

    [Fact]
    public void Without_the_switch_the_game_has_no_panel()
    {
        var run = _game.Start();
        Assert.Null(Find(run));
    }

    [Fact]
    public void Its_cheats_add_resources_and_switch_the_network_and_instant_tasks()
    {
        var run = _game.Start(debugPanel: true);
        var panel = Find(run)!;
        Assert.False(panel.Body.ActiveSelf);
        Assert.True(panel.DebugButton.Click());
        Assert.True(panel.Body.ActiveSelf);

        // The count is read first, so the check holds whatever number of gems a new run starts
        // with.
        int gems = run.Gems;
        Assert.True(panel.AddGemsButton.Click());
        Assert.Equal(gems + DebugPanel.GemsAmount, run.Gems);

        // One button toggles both ways: the first press makes the network unreachable, the second
        // restores it.
        var network = run.Get<NetworkStatus>();
        Assert.True(panel.OfflineButton.Click());
        Assert.False(network.IsReachable);
        Assert.Equal("Network: off", panel.OfflineText);
        Assert.True(panel.OfflineButton.Click());
        Assert.True(network.IsReachable);

        Assert.True(panel.CompleteTasksButton.Click());
        Assert.True(GlobalProperties.EnableTaskCompletionDebug.Value);
    }

    /// <summary>
    /// The cast holds because these runs use the headless backend; any other backend would throw
    /// here.
    /// </summary>
    private static ScriptedInput Input(OffersRun run) => ((HeadlessBackend)run.Host.Backend).Input;

    private static DebugPanel Open(OffersRun run)
    {
        var panel = Find(run)!;
        Assert.True(panel.DebugButton.Click());
        return panel;
    }

    /// <summary>
    /// Keys go to whatever has focus, so a test clicks a field first. "\b" deletes one character
    /// and "\n" ends the entry. The two frames let the game handle the keys before the caller reads
    /// the result.
    /// </summary>
    private static void Type(OffersRun run, string keys)
    {
        Input(run).Type(keys);
        run.Host.RunFrames(2);
    }

    [Fact]
    public void Typed_amounts_are_added_and_an_emptied_field_adds_nothing()
    {
        var run = _game.Start(debugPanel: true);
        var panel = Open(run);
        int gems = run.Gems;

        Assert.True(panel.GemsField.Click());
        // The backspaces clear the amount the field starts with. Without them 25 would be appended
        // to it, which the next assert would catch.
        Type(run, "\b\b\b25");
        Assert.Equal("25", panel.GemsField.Text);
        Assert.True(panel.AddGemsButton.Click());
        Assert.Equal(gems + 25, run.Gems);

        // The field still has focus after the button press, so two backspaces empty it without
        // another click. Had "25" stayed in place, the next press would bring the total to 50
        // above the start.
        Type(run, "\b\b");
        Assert.True(panel.AddGemsButton.Click());
        Assert.Equal(gems + 25, run.Gems);
    }

    [Fact]
    public void The_village_key_jumps_to_the_typed_village_and_a_village_that_does_not_exist_changes_nothing()
    {
        // Written before Start so that the run knows villages 1 to 3 and no others, which makes 3
        // a valid target and 99 an unknown one.
        _game.Folders.WriteContent(Hearthmerge.Game.Core.Composition.InitialDataInstaller.VillageDataFile,
            "{\"villageData\":[{\"villageID\":1},{\"villageID\":2},{\"villageID\":3}]}");
        var run = _game.Start(debugPanel: true);
        var panel = Open(run);
        var village = run.Get<GameState>().ThemeState.Village;

        Assert.True(panel.VillageField.Click());
        // Replaces the single digit with 3, and the newline takes focus away from the field. That
        // matters for the next step: "R" has to arrive as a shortcut and not as text in the field.
        Type(run, "\b3\n");
        Assert.False(panel.VillageField.Focused);
        Type(run, "R");
        Assert.Equal(3, village.Value);

        Assert.True(panel.VillageField.Click());
        // Village 99 is not in the written data, so the button accepts the click but the village
        // stays at 3.
        Type(run, "\b99");
        Assert.True(panel.ChangeVillageButton.Click());
        Assert.Equal(3, village.Value);
    }

    [Fact]
    public void The_spawner_hands_out_a_picked_item_and_closes_the_item_list_before_the_categories()
    {
        var run = _game.Start(debugPanel: true);
        var panel = Open(run);
        var spawner = panel.Spawner;

        Assert.True(panel.SpawnItemsButton.Click());
        int categories = spawner.Categories.Count;
        Assert.True(categories > 0);
        // A second press while the list is open changes nothing.
        Assert.True(panel.SpawnItemsButton.Click());
        Assert.Equal(categories, spawner.Categories.Count);

        // Picking a category opens the item list on top of the categories, which stay shown
        // beneath it.
        Assert.True(spawner.Categories[0].Click());
        Assert.True(spawner.ItemsShown);
        var rewards = run.Player.PlayerResources.Rewards;
        int before = rewards.Count;
        Assert.True(spawner.Items[0].Click());
        Assert.Equal(before + 1, rewards.Count);

        // Each call closes one layer, the item list first. Closing the categories also empties
        // their list, which the last assert checks.
        spawner.CloseTop();
        Assert.False(spawner.ItemsShown);
        Assert.True(spawner.CategoriesShown);
        spawner.CloseTop();
        Assert.False(spawner.CategoriesShown);
        Assert.Empty(spawner.Categories);
    }

    [Fact]
    public void A_tap_beside_the_entries_closes_the_item_list_and_then_the_categories()
    {
        var run = _game.Start(debugPanel: true);
        var panel = Open(run);
        var spawner = panel.Spawner;
        Assert.True(panel.SpawnItemsButton.Click());
        Assert.True(spawner.Categories[0].Click());
        run.Host.RunFrames(2);
        // A point 600 canvas units from the centre, clear of the entries. The scripted input takes
        // window coordinates, hence the conversion. Unlike Click on a node, this tap has to find
        // its own target.
        var point = spawner.CanvasCenter + new System.Numerics.Vector2(0, 600);
        var below = run.Host.Viewport.CanvasToWindow(point);

        Input(run).Click(below);
        run.Host.RunFrames(3);
        Assert.False(spawner.ItemsShown);
        Assert.True(spawner.CategoriesShown);

        // The same point is tapped again: the first tap took only the item list, so the second
        // reaches the categories.
        Input(run).Click(below);
        run.Host.RunFrames(3);
        Assert.False(spawner.CategoriesShown);
    }

    [Fact]
    public void The_ad_debugger_shows_both_units_and_the_offline_attack_takes_the_typed_hours()
    {
        var run = _game.Start(debugPanel: true);
        var panel = Open(run);
        Assert.True(panel.AdDebuggerButton.Click());
        run.Host.RunFrames(2);
        Assert.Contains("Rewarded", panel.AdDebuggerScreen.StateText);
        Assert.Contains("Interstitial", panel.AdDebuggerScreen.StateText);
        Assert.True(panel.AdDebuggerScreen.CloseButton.Click());

        Assert.True(panel.OfflineHoursField.Click());
        // Two backspaces clear the starting text, leaving 5 as the whole entry. The button then
        // stores that number of hours in the global property.
        Type(run, "\b\b5");
        Assert.True(panel.OfflineAttackButton.Click());
        Assert.Equal(5, GlobalProperties.DebugOfflineAttacks.Value);
    }
}
