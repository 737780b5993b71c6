/*
 * Checks what the static GlobalProperties hub drops and keeps when a scene goes, and how its
 * stored values depend on a key-value store. Resetting listeners and resetting scene state are
 * separate calls, and each test sets up the hub, makes one of them and reads the result back.
 * Stored values need Initialize with a store first, and a second Initialize rebinds them to
 * another store.
 */
using Hearthmerge.Engine.Nodes;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Global;

namespace Hearthmerge.Tests.Game.Core;

public sealed class GlobalPropertiesTests
{
    [Fact]
    public void Unload_reset_drops_scene_listeners_but_keeps_values_and_scene_loaded_listeners()
    {
        var selected = new Node("cell");
        GlobalProperties.SelectedItemView.SilentChange(selected);
        int boardChanged = 0, selectedHeard = 0, sceneLoaded = 0, clickHeard = 0;
        GlobalProperties.OnGameBoardChanged += () => boardChanged++;
        GlobalProperties.SelectedItemView.OnValueChanged += _ => selectedHeard++;
        GlobalProperties.ClickItemView.OnValueChanged += _ => clickHeard++;
        GlobalProperties.OnSceneLoaded += _ => sceneLoaded++;

        GlobalProperties.ResetAllReactiveProperties();
        GlobalProperties.RaiseGameBoardChanged();
        // Assignments made after the reset show who is still listening: a counter moves only if
        // its subscription survived.
        GlobalProperties.SelectedItemView.Value = null;
        GlobalProperties.ClickItemView.Value = null;
        GlobalProperties.RaiseSceneLoaded(0);

        Assert.Equal(0, boardChanged);
        Assert.Equal(0, selectedHeard);
        // Of the two item views only ClickItemView keeps its listener, so its single assignment is
        // heard once.
        Assert.Equal(1, clickHeard);
        Assert.Equal(1, sceneLoaded);
    }

    [Fact]
    public void Reset_of_the_scene_state_clears_flags_a_cut_off_flow_left_set_and_keeps_the_settings()
    {
        GlobalProperties.IsTaskOnCompletionState = true;
        GlobalProperties.OpenVillagePopup = true;
        GlobalProperties.IsWatchingAd = true;
        GlobalProperties.CurrentDrag.SilentChange(new Node("dragged"));
        GlobalProperties.TimeToShowInterstitialAd = 45;
        GlobalProperties.CurScene = 1;

        // The three flags and the drag go back to false and null, while the ad time of 45 and
        // scene index 1 must come through unchanged.
        GlobalProperties.ResetSceneState();

        Assert.False(GlobalProperties.IsTaskOnCompletionState);
        Assert.False(GlobalProperties.OpenVillagePopup);
        Assert.False(GlobalProperties.IsWatchingAd);
        Assert.Null(GlobalProperties.CurrentDrag.Value);
        Assert.Equal(45, GlobalProperties.TimeToShowInterstitialAd);
        Assert.Equal(1, GlobalProperties.CurScene);
    }

    [Fact]
    public void Piggy_bank_values_read_the_store_and_survive_a_restart()
    {
        var store = new MemoryKeyValueStore();
        GlobalProperties.Initialize(store);
        Assert.Equal(0, GlobalProperties.PiggyBankGems.Value);
        Assert.False(GlobalProperties.IsPiggyStarted.Value);

        GlobalProperties.PiggyBankGems.Value = 120;
        GlobalProperties.IsPiggyStarted.Value = true;
        // Binding the hub to the restarted store makes 120 and true come from storage, not from
        // values left in memory.
        GlobalProperties.Initialize(store.Restart());

        Assert.Equal(120, GlobalProperties.PiggyBankGems.Value);
        Assert.True(GlobalProperties.IsPiggyStarted.Value);
    }

    [Fact]
    public void Stored_values_used_before_initialisation_fail_loudly()
    {
        // Reading Value is enough to throw, and the message has to name the call that is missing.
        var error = Assert.Throws<InvalidOperationException>(() => GlobalProperties.PiggyBankGems.Value);
        Assert.Contains("Initialize", error.Message);
    }

    [Fact]
    public void Go_panel_text_keeps_its_line_break()
    {
        Assert.Equal("Complete Village 4\nto get more tasks!", GlobalConstants.GoPanelText(4));
    }
}
