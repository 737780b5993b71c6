/*
 * Follows one failed save from the store to the banner on screen and back. The store is told to
 * refuse flushes, SaveManager's ticks run into the refusal, and the banner reads the problem from
 * the shared Health object until a later save succeeds.
 */
using Hearthmerge.Engine;
using Hearthmerge.Engine.Backends;
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Screens.Warnings;

namespace Hearthmerge.Tests.Game.Data;

public sealed class SaveWarningTests
{
    [Fact]
    public void A_refused_save_shows_why_and_where_the_loop_keeps_trying_and_the_warning_goes_with_the_first_save_that_lands()
    {
        var store = new MemoryKeyValueStore();
        var data = new DataFixture(store);
        data.UserData.DataIsReady();
        var host = new EngineHost(new HeadlessBackend());
        var banner = host.Root.Add(new SaveWarningBanner(data.Health, FontHandle.Default));
        Assert.False(banner.ActiveSelf);

        store.FailFlushes = true;
        data.Player.IncrementTokens(5, false, null, "task");
        // A full period of ticks guarantees that a local save falls due and meets the refusal.
        for (int i = 0; i < SaveManager.LocalSavePeriod; i++) data.SaveManager.Tick();
        host.RunFrames(1);

        Assert.True(banner.ActiveSelf);
        Assert.Contains("Progress is not being saved: the disk is full", banner.Text);
        Assert.Contains("/data/Hearthmerge", banner.Text);
        // Only the pointer's way through matters: the board under the strip must still take clicks.
        Assert.False(banner.BlocksRaycasts);

        // Refused flushes are counted too, so a higher count after a single tick proves the retry
        // did not wait for another full period.
        int flushes = store.FlushCount;
        data.SaveManager.Tick();
        Assert.True(store.FlushCount > flushes, "a refused save is tried again at the next tick");
        Assert.True(banner.ActiveSelf);

        store.FailFlushes = false;
        // No frame is run after this tick, so the banner must be hidden by the successful save
        // itself.
        data.SaveManager.Tick();
        Assert.False(banner.ActiveSelf);
        Assert.Null(data.Health.Problem);
        Assert.True(store.Restart().HasKey(SaveKeys.PlayerResources));
    }
}
