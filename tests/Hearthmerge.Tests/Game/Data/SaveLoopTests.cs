/*
 * Checks when SaveManager writes the local and cloud copies. Some tests run its StartSave routine
 * on a headless host and advance time with Step, while others call Tick directly, where one call
 * stands for one second of the countdowns. Saves happen when a countdown ends, when progress has
 * changed, when a request flag is raised, or when the app is left, and named holds suspend the
 * ticking ones. Cloud work passes through a queue, so tests call Drain before they look at its
 * result.
 */
using Hearthmerge.Engine.Backends.Headless;
using Hearthmerge.Engine;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Data.Saving;

namespace Hearthmerge.Tests.Game.Data;

public sealed class SaveLoopTests
{
    /// <summary>
    /// Saves are counted by their log lines, so rewording those messages in SaveManager breaks
    /// these tests.
    /// </summary>
    private static int LocalSaves(DataFixture f) => f.LogSink.Entries.Count(e => e.Message.Contains("*** SaveUserDataToLocal"));
    private static int CloudSaves(DataFixture f) => f.LogSink.Entries.Count(e => e.Message.Contains("*** SaveUserDataToCloud"));

    [Fact]
    public void Local_every_ten_ticks_and_cloud_every_hundred_on_the_host()
    {
        var host = new EngineHost(new HeadlessBackend());
        var f = new DataFixture(frames: host.Clock);
        host.Routines.Start(f.SaveManager.StartSave());
        // The steps end half a second off the tick. After 9.5 seconds nine ticks have run and
        // nothing is due, after 10.5 the tenth has saved, and after 100.5 there have been ten
        // local saves and one cloud save.
        host.Step(9.5f, 0.25f);
        Assert.Equal(0, LocalSaves(f));
        host.Step(1f, 0.25f);
        Assert.Equal(1, LocalSaves(f));
        host.Step(90f, 0.25f);
        Assert.Equal((10, 1), (LocalSaves(f), CloudSaves(f)));
        // Both countdowns ended on the hundredth tick and start again from their full periods.
        Assert.Equal((10, 100), (f.SaveManager.LocalCountdown, f.SaveManager.CloudCountdown));
    }

    public enum Change { Coins, Board, Building, Order }

    // A merge, an order or an upgrade is on disk about a second later, not at the next ten-second save.
    [Theory]
    [InlineData(Change.Coins)]
    [InlineData(Change.Board)]
    [InlineData(Change.Building)]
    [InlineData(Change.Order)]
    public void Any_change_to_progress_is_saved_within_about_a_second(Change change)
    {
        var host = new EngineHost(new HeadlessBackend());
        var f = new DataFixture(frames: host.Clock);
        host.Routines.Start(f.SaveManager.StartSave());
        // The change comes about 3 seconds in and the whole test ends near 6.4, well before the
        // ten-second save, so a save seen here can only come from noticing the change.
        host.Step(3.1f, 0.05f);
        Assert.Equal(0, LocalSaves(f));

        // The last three cases alter the state directly and raise no request flag, so the loop has
        // to find the difference by itself.
        switch (change)
        {
            case Change.Coins: f.Player.IncrementTokens(5, false, null, "task"); break;
            case Change.Board: f.State.BoardState[3] = new Hearthmerge.Game.Data.State.ItemBehaviour { Id = 3, ItemId = "bear" }; break;
            case Change.Building: f.State.ThemeState.EntityUpgradeStates[1] = 2; break;
            default: f.State.TaskState.GetCompletedTasksByVillageId(1).Add("t1"); break;
        }
        host.Step(1.3f, 0.05f);
        Assert.Equal(1, LocalSaves(f));
        // The stored copy must match the live state completely, not merely contain the changed
        // part.
        Assert.Equal(f.UserData.CurrentSave(), f.UserData.GetLocalUserData());
        host.Step(2f, 0.05f);
        Assert.Equal(1, LocalSaves(f));   // nothing new, nothing written
    }

    [Fact]
    public void Steady_play_saves_at_most_once_a_second_and_never_more_than_a_second_and_a_tenth_behind()
    {
        var host = new EngineHost(new HeadlessBackend());
        var f = new DataFixture(frames: host.Clock);
        host.Routines.Start(f.SaveManager.StartSave());
        var stamps = new List<float>();
        float now = 0f;
        for (int frame = 0; frame < 600; frame++)   // ten seconds at 60 a second, a change every 0.1 s
        {
            // Six frames at 60 a second are 0.1 seconds, so 600 frames bring 100 changes of one
            // token each.
            if (frame % 6 == 0)
                f.Player.IncrementTokens(1, false, null, "merge");
            int before = LocalSaves(f);
            host.Step(1f / 60f, 1f / 60f);
            now += 1f / 60f;
            if (LocalSaves(f) > before) stamps.Add(now);
            string saved = f.Store.GetString(SaveKeys.PlayerResources, "");
            // The first two seconds are skipped, since the opening save may not have happened yet.
            if (saved.Length > 0 && frame > 120)
            {
                int savedTokens = System.Text.Json.JsonDocument.Parse(saved).RootElement.GetProperty("tokens").GetProperty("Value").GetInt32();
                int behind = f.Player.PlayerResources.Tokens.Value - savedTokens;
                // Each change adds one token, so the difference counts unsaved changes. A lag of
                // 1.1 seconds is 11 of them, and the bound of 12 leaves one to spare.
                Assert.InRange(behind, 0, 12);   // at 10 changes a second
            }
        }
        Assert.InRange(stamps.Count, 8, 10);
        // The limit is 0.99 rather than 1 because the stamps are sums of float frame times and
        // carry rounding error.
        for (int i = 1; i < stamps.Count; i++) Assert.True(stamps[i] - stamps[i - 1] > 0.99f, $"saves {stamps[i - 1]} and {stamps[i]} are under a second apart");
    }

    [Fact]
    public void A_hold_freezes_the_countdowns_and_the_last_release_saves_at_the_next_tick()
    {
        var f = new DataFixture();
        // Five ticks take the countdowns from 10 and 100 to 5 and 95. The 30 ticks under the holds
        // must leave them there, even with a cloud request pending.
        for (int i = 0; i < 5; i++) f.SaveManager.Tick();
        f.SaveManager.StopSavingData(true, "task_completion");
        f.SaveManager.StopSavingData(true, "village_upgrade");
        f.Requests.NeedSaveCloud = true;
        for (int i = 0; i < 30; i++) f.SaveManager.Tick();
        Assert.Equal((5, 95, 0), (f.SaveManager.LocalCountdown, f.SaveManager.CloudCountdown, LocalSaves(f)));

        f.SaveManager.StopSavingData(false, "village_upgrade");
        // Holds are tracked by name, so releasing one that was not taken must not cancel another
        // owner's hold.
        f.SaveManager.StopSavingData(false, "someone_else");
        f.SaveManager.Tick();
        Assert.Equal(0, LocalSaves(f));  // the task completion still holds

        f.SaveManager.StopSavingData(false, "task_completion");
        f.SaveManager.Tick();
        // The local countdown still stood at 5, so this save comes from the release and not from
        // the period. The cloud request raised during the hold was kept and is served in the same
        // tick.
        Assert.Equal((1, 1), (LocalSaves(f), CloudSaves(f)));
    }

    [Fact]
    public void Both_requests_save_local_then_cloud_in_one_tick_with_one_stamp()
    {
        var f = new DataFixture();
        f.Backend.LoginWithDevice("device", true, _ => { }, _ => { });
        f.Requests.NeedSaveLocal = f.Requests.NeedSaveCloud = true;
        f.SaveManager.Tick();
        f.Drain();
        var saves = f.LogSink.Entries.Where(e => e.Message.Contains("*** SaveUserData")).Select(e => e.Message).ToList();
        Assert.Equal(2, saves.Count);
        // The log keeps the order of events, so the first entry being the local one shows that it
        // was written before the cloud copy.
        Assert.Contains("Local", saves[0]);
        Assert.Equal(f.Clock.UtcNow.ToUnixTimeSeconds(), f.Player.PlayerInfo.DataSavedAt);
        Assert.Equal(f.Store.GetString(SaveKeys.PlayerInfo), f.UserData.GetLocalUserData()[SaveKeys.PlayerInfo]);
    }

    // A hold left after the landings owes nothing more (a popup still open), so leaving saves through it.
    [Theory]
    [InlineData(true, false, 0)]
    [InlineData(false, false, 1)]
    [InlineData(false, true, 1)]
    public void Leaving_the_app_saves_locally_except_in_the_loading_scene(bool loadingScene, bool held, int expected)
    {
        // Quit and pause must behave alike. Each gets a new fixture so that the save counts start
        // at zero.
        foreach (Action<SaveManager> leave in new Action<SaveManager>[] { s => s.OnApplicationQuit(), s => s.OnApplicationPause(true) })
        {
            var f = new DataFixture { InLoadingScene = loadingScene };
            if (held) f.Gate.Hold("village_completion");
            leave(f.SaveManager);
            Assert.Equal(expected, LocalSaves(f));
            Assert.Equal(expected == 1, f.Store.HasKey(SaveKeys.ThemeState));
            // Leaving saves in spite of a hold but does not release it, so its owner can still do
            // so after a pause.
            Assert.Equal(held, f.Gate.IsHeld);
        }
    }

    public enum Leaving { Quit, Pause, FocusLost }

    [Theory]
    [InlineData(Leaving.Quit, true)]
    [InlineData(Leaving.Pause, true)]
    [InlineData(Leaving.FocusLost, false)]   // another window in front is no pause on the desktop
    public void Quitting_and_pausing_write_the_cloud_copy_too(Leaving leaving, bool cloud)
    {
        var f = new DataFixture();
        f.Backend.LoginWithDevice("device", true, _ => { }, _ => { });
        f.Drain();
        // 4 + 40 makes 44, the value searched for in both copies below.
        f.Player.IncrementTokens(40, false, null, "task");
        if (leaving == Leaving.Quit) f.SaveManager.OnApplicationQuit();
        else if (leaving == Leaving.Pause) f.SaveManager.OnApplicationPause(true);
        else f.SaveManager.OnApplicationFocus(false);
        f.Drain();

        IReadOnlyDictionary<string, string>? inCloud = null;
        f.Backend.GetUserData(f.Backend.PlayerId!, d => inCloud = d, _ => { });
        f.Drain();
        // A missing key counts as not written, which is the expected outcome for lost focus. The
        // local copy is checked in all three cases, because losing focus still saves locally.
        Assert.Equal(cloud, inCloud!.TryGetValue(SaveKeys.PlayerResources, out var text) && text.Contains("{\"Value\":44}"));
        Assert.Contains("{\"Value\":44}", f.Store.GetString(SaveKeys.PlayerResources));
    }

    [Fact]
    public void Rewards_in_flight_land_before_the_quit_save()
    {
        var f = new DataFixture();
        // LandInFlight has to be raised before the save is built, otherwise the 40 tokens would be
        // missing and 4 would be stored. Lost focus is used here as the way of leaving.
        f.SaveManager.LandInFlight += () => f.Player.IncrementTokens(40, false, null, "task");
        f.SaveManager.OnApplicationFocus(false);
        Assert.Contains("{\"Value\":44}", f.Store.GetString(SaveKeys.PlayerResources));
    }

    [Fact]
    public void A_save_cut_short_mid_flush_leaves_the_previous_save_whole()
    {
        string path = Path.Combine(Path.GetTempPath(), "hm-save-" + Guid.NewGuid().ToString("N") + ".db");
        var log = new Log(LogLevel.Debug, new MemoryLogSink());
        try
        {
            Dictionary<string, string> before;
            using (var store = new SqliteKeyValueStore(path, log))
            {
                var f = new DataFixture(store);
                f.Player.PlayerResources.Gems.Value = 11;
                f.State.ThemeState.Village.Value = 2;
                f.SaveManager.SaveUserDataToLocal();
                // This snapshot of the good save, with 11 gems and village 2, is what the reopened
                // store has to return.
                before = f.UserData.GetLocalUserData();

                f.Player.PlayerResources.Gems.Value = 99;
                f.State.ThemeState.Village.Value = 7;
                // The hook is set after the first save, so it interrupts only later flushes.
                // Throwing at row 4 leaves some rows already sent, and without a transaction the
                // file would mix both saves.
                store.AfterFlushStatement = row => { if (row == 4) throw new IOException("power cut"); };
                f.Clock.UtcNow = f.Clock.UtcNow.AddSeconds(30);
                for (int i = 0; i < SaveManager.LocalSavePeriod; i++) f.SaveManager.Tick();
                // The failure is reported as an error and does not escape from Tick, so the loop
                // lives on.
                Assert.Contains(f.Errors, e => e.Contains("power cut"));
                Assert.Equal(0, f.SaveManager.LocalCountdown);  // tried again at the next tick, not ten later
            }
            // A second store on the same path reads what is really on disk and not values still
            // held in memory by the first.
            using var reopened = new SqliteKeyValueStore(path, log);
            var restarted = new DataFixture(reopened);
            Assert.Equal(before, restarted.UserData.GetLocalUserData());
        }
        finally
        {
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            File.Delete(path);
        }
    }
}
