/*
 * Plays two runs of the game over the same SQLite files to prove that progress survives a restart.
 * The first run logs in, changes tokens, unlocked elements, the board and a building, then saves
 * locally and to the cloud. The second builds every object anew, logs in with the same device key
 * and must find those values.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Platform.Backend;

namespace Hearthmerge.Tests.Game.Data;

public sealed class RestartTests
{
    [Fact]
    public void A_restart_restores_what_was_saved_locally_and_in_the_cloud()
    {
        string folder = Path.Combine(Path.GetTempPath(), "hm-restart-" + Guid.NewGuid().ToString("N"));
        var log = new Log(LogLevel.Debug, new MemoryLogSink());
        try
        {
            for (int run = 0; run < 2; run++)
            {
                // Everything is created inside the loop, and the using declarations close both
                // databases at the end of a pass, so the second run can only know what reached the
                // files.
                var queue = new MainThreadQueue();
                using var store = new SqliteKeyValueStore(Path.Combine(folder, "prefs.db"), log);
                using var backend = new LocalBackend(Path.Combine(folder, "backend.db"), queue, log);
                var f = new DataFixture(store, backend, queue);
                backend.LoginWithDevice("device-key", true, id => f.UserData.RetrieveUserRemoteSave(id), _ => { });
                // The login callback starts the remote load, and its queued work must be drained
                // before the data counts as ready.
                f.Drain();
                Assert.True(f.Settings.DataStatus.IsUserDataReady);

                if (run == 0)
                {
                    // The new player's 4 tokens plus 96 give the 100 that the second run expects.
                    f.Player.IncrementTokens(96, false, null, "task");
                    f.Player.AddUnlockedElement("bear");
                    f.State.BoardState[4] = new ItemBehaviour { Id = 4, CellIndex = 11, ItemId = "bear", Level = 1, Category = "bears" };
                    f.State.ThemeState.EntityUpgradeStates[2] = 3;
                    // Raising both flags makes the next tick save at once instead of waiting for
                    // the countdowns. The drain after it lets the cloud write finish before the
                    // backend closes.
                    f.Requests.NeedSaveLocal = f.Requests.NeedSaveCloud = true;
                    f.SaveManager.Tick();
                    f.Drain();
                }
                else
                {
                    Assert.Equal(100, f.Player.PlayerResources.Tokens.Value);
                    Assert.Equal(["bear"], f.Player.UnlockedElementsList);
                    Assert.Equal(("bear", 11), (f.State.BoardState[4].ItemId, f.State.BoardState[4].CellIndex));
                    Assert.Equal(3, f.State.ThemeState.EntityUpgradeStates[2]);
                    Assert.False(f.Prefs.FirstTimeRunningGame());
                }
            }
        }
        finally
        {
            // Pooled SQLite connections can keep the files open after disposal, which would make
            // deleting the folder fail on Windows.
            Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
            Directory.Delete(folder, recursive: true);
        }
    }
}
