/*
 * Checks how save revisions and the agreed revision decide between the local and the cloud copy at
 * the next start. A test plays and saves through one fixture, may change the clock, the connection
 * or the cloud copy, then calls Start again and inspects what was loaded. Only the store, the
 * backend, the queue and the aside folder carry over between those starts. Cloud writes and logins
 * finish when the queue is drained, so revision checks depend on where Drain is called.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Engine.Logging;
using Hearthmerge.Engine.Storage;
using Hearthmerge.Game.Core.Json;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.State;
using Hearthmerge.Platform.Backend;

namespace Hearthmerge.Tests.Game.Data;

/// <summary>Runs of the data layer one after another over the same store and backend, as restarts of the game.</summary>
public sealed class SaveRevisionTests : IDisposable
{
    private readonly MemoryKeyValueStore _store = new();
    private readonly MainThreadQueue _queue = new();
    /// <summary>
    /// An in-memory backend lives as long as this object, so all starts in a test must share it to
    /// see the same cloud copy. xUnit makes a new instance of the class for each test, which keeps
    /// tests apart.
    /// </summary>
    private readonly LocalBackend _backend;
    private readonly string _aside = Path.Combine(Path.GetTempPath(), "hm-aside-" + Guid.NewGuid().ToString("N"));
    private readonly DateTimeOffset _rightTime = new(2024, 3, 5, 10, 0, 0, TimeSpan.Zero);

    public SaveRevisionTests()
    {
        _backend = new LocalBackend(":memory:", _queue, new Log(LogLevel.Debug, new MemoryLogSink()));
    }

    public void Dispose()
    {
        _backend.Dispose();
        if (Directory.Exists(_aside)) Directory.Delete(_aside, recursive: true);
    }

    /// <summary>
    /// Acts as one launch of the game. It logs out first so that the login runs afresh and its
    /// callback fetches the cloud save, then drains the queue, because the data is not ready until
    /// that load has finished.
    /// </summary>
    private DataFixture Start(DateTimeOffset clock)
    {
        var f = new DataFixture(_store, _backend, _queue, _aside);
        f.Clock.UtcNow = clock;
        _backend.LogOut();
        _backend.LoginWithDevice("device", true, id => f.UserData.RetrieveUserRemoteSave(id), _ => { });
        f.Drain();
        Assert.True(f.Settings.DataStatus.IsUserDataReady);
        return f;
    }

    /// <summary>
    /// Repeated calls put the same item in the same cell, so the token count is what tells one
    /// stage of play from another.
    /// </summary>
    private static void Play(DataFixture f, int coins)
    {
        f.State.BoardState[0] = new ItemBehaviour { Id = 0, ItemId = "bear" };
        f.Player.IncrementTokens(coins, false, null, "task");
    }

    [Fact]
    public void Play_after_the_clock_went_back_beats_a_cloud_save_stamped_in_the_future()
    {
        // The clock runs five days fast here, so the cloud copy with 14 tokens carries a stamp
        // later than anything saved afterwards.
        var first = Start(_rightTime.AddDays(5));
        Play(first, 10);
        first.SaveManager.SaveUserDataToLocal();
        first.SaveManager.SaveUserDataToCloud();
        first.Drain();

        first.Clock.UtcNow = _rightTime;
        Play(first, 20);
        _backend.IsReachable = false;   // the quit cannot reach the cloud this time
        first.SaveManager.OnApplicationQuit();
        first.Drain();
        _backend.IsReachable = true;

        var next = Start(_rightTime.AddMinutes(1));
        // The local copy holds 4 + 10 + 20 = 34 tokens and is one step past the agreement, while
        // the cloud copy is not. Going by the stamps would bring back the 14.
        Assert.Equal(4 + 30, next.Player.PlayerResources.Tokens.Value);
        Assert.Contains(next.LogSink.Entries, e => e.Message.Contains("Loaded local user data") && e.Message.Contains("this device moved on"));
    }

    [Fact]
    public void Each_change_earns_one_revision_and_the_cloud_write_records_the_agreement()
    {
        var f = Start(_rightTime);
        int start = f.Player.PlayerInfo.SaveRevision;
        Play(f, 10);
        f.SaveManager.SaveUserDataToLocal();
        // Saving again without a change must not raise the revision, or an idle device would seem
        // to have moved on.
        f.SaveManager.SaveUserDataToLocal();     // nothing changed in between
        Assert.Equal(start + 1, f.Player.PlayerInfo.SaveRevision);
        f.SaveManager.SaveUserDataToCloud();
        Assert.Equal(start + 1, f.Player.PlayerInfo.SaveRevision);
        // The cloud write is still queued, so the agreement must not be noted yet. Only the drain,
        // which completes the write, may record it.
        Assert.NotEqual(start + 1, f.UserData.AgreedRevision);
        f.Drain();
        Assert.Equal(start + 1, f.UserData.AgreedRevision);

        // Loading takes the revision on from the higher copy, so it never goes back.
        f.Player.IncrementTokens(1, false, null, "task");
        f.SaveManager.SaveUserDataToLocal();
        var next = Start(_rightTime);
        // The extra token was saved locally as start + 2 while the cloud stayed at start + 1, so
        // the local copy is loaded and its number carried on.
        Assert.Equal(start + 2, next.Player.PlayerInfo.SaveRevision);
    }

    [Fact]
    public void Two_copies_that_both_moved_on_are_a_conflict_and_the_other_game_is_kept_aside()
    {
        var f = Start(_rightTime);
        Play(f, 10);
        f.SaveManager.SaveUserDataToLocal();
        f.SaveManager.SaveUserDataToCloud();
        f.Drain();
        int agreed = f.UserData.AgreedRevision;

        // This device plays on offline; another device moves the cloud on by more saves.
        Play(f, 5);
        f.SaveManager.SaveUserDataToLocal();
        // The cloud copy is put 3 revisions past the agreement against 1 for the local copy. Both
        // have moved, which makes a conflict, and the higher revision wins.
        var other = UserData.BuildSave(new PlayerResources(), ["bear"], new PlayerInfo { SaveRevision = agreed + 3 }, Board());
        _backend.UpdateUserData(other, () => { }, _ => { });
        f.Drain();

        var next = Start(_rightTime);
        Assert.Equal(new PlayerResources().Tokens.Value, next.Player.PlayerResources.Tokens.Value);
        Assert.Contains(next.LogSink.Entries, e => e.Level == LogLevel.Warning && e.Message.Contains("both moved on"));
        var kept = Assert.Single(Directory.GetFiles(_aside));
        Assert.Contains("conflict-local", Path.GetFileName(kept));
        var texts = GameJson.Deserialize<Dictionary<string, string>>(File.ReadAllText(kept))!;
        // The losing local game had 4 + 10 + 5 = 19 tokens. Finding them in the file shows that
        // the whole save was kept and not just a note about it.
        Assert.Contains("{\"Value\":19}", texts[SaveKeys.PlayerResources]);
        Assert.Equal(agreed + 3, next.UserData.AgreedRevision);
        Assert.True(next.Player.PlayerInfo.SaveRevision >= agreed + 3);
    }

    private static GameState Board()
    {
        var state = new GameState();
        state.BoardState[0] = new ItemBehaviour { Id = 0, ItemId = "bear" };
        return state;
    }
}
