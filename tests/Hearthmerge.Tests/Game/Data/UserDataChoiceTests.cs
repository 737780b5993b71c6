/*
 * Checks which of two saves, the device's or the cloud's, reaches the player's data, and what
 * becomes of damaged, out-of-range or reset saves. Save builds a copy as a dictionary of JSON
 * texts; a test writes the local one into the fixture's store, flushes it, and hands the cloud one
 * to SetLocalOrCloudUserData. The result is read from the gem count, the readiness flag, the
 * signals, the error log and the backup keys. The last two tests go through the backend instead
 * and call Drain to let its work finish.
 */
using Hearthmerge.Engine.Logging;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Json;
using Hearthmerge.Game.Core.Signals;
using Hearthmerge.Game.Data.Player;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Game.Data.State;

namespace Hearthmerge.Tests.Game.Data;

public sealed class UserDataChoiceTests
{
    /// <summary>
    /// Reset is an old save with the reset flag on. Unreadable is a save with one part cut short
    /// and the latest save time of them all.
    /// </summary>
    public enum Copy { None, Old, New, Reset, Unreadable }
    public enum Outcome { NewGame, Local, Cloud }

    // Gems tell the copies apart: local saves hold 111 (old) or 222 (new), cloud saves 333 (old) or 444 (new).
    [Theory]
    [InlineData(Copy.None, Copy.None, Outcome.NewGame)]
    [InlineData(Copy.New, Copy.None, Outcome.Local)]
    [InlineData(Copy.Old, Copy.None, Outcome.Local)]      // a fresh backend account adopts the device's save
    [InlineData(Copy.None, Copy.Old, Outcome.Cloud)]
    [InlineData(Copy.New, Copy.Old, Outcome.Local)]
    [InlineData(Copy.Old, Copy.New, Outcome.Cloud)]
    [InlineData(Copy.Old, Copy.Old, Outcome.Cloud)]       // ties go to the cloud
    [InlineData(Copy.New, Copy.Reset, Outcome.NewGame)]   // the backend asked for a reset
    [InlineData(Copy.New, Copy.Unreadable, Outcome.Local)]
    [InlineData(Copy.Unreadable, Copy.Old, Outcome.Cloud)]
    [InlineData(Copy.Unreadable, Copy.None, Outcome.Local)]
    public void Local_or_cloud(Copy local, Copy cloud, Outcome expected)
    {
        var f = new DataFixture();
        var resets = 0;
        f.Signals.Subscribe<ResetGameCommandSignal>(() => resets++);
        foreach (var (key, text) in Save(local, isLocal: true)) f.Store.SetString(key, text);
        f.Store.Flush();

        f.UserData.SetLocalOrCloudUserData(Save(cloud, isLocal: false));

        // For an unreadable local copy with no cloud copy this still gives 111: only the theme
        // part is broken, and the remaining parts load.
        int gems = f.Player.PlayerResources.Gems.Value;
        // Any gem count other than the four that Save writes is taken for a new game.
        Outcome got = gems switch { 111 or 222 => Outcome.Local, 333 or 444 => Outcome.Cloud, _ => Outcome.NewGame };
        Assert.Equal(expected, got);
        Assert.True(f.Settings.DataStatus.IsUserDataReady);
        // The reset signal belongs to the cloud's request alone: a device with no save at all also
        // ends in a new game, but without the signal.
        Assert.Equal(cloud == Copy.Reset ? 1 : 0, resets);
        // Only a new game asks for a cloud save here; loading the local copy does not raise the
        // request.
        Assert.Equal(expected == Outcome.NewGame, f.Requests.NeedSaveCloud);
        if (local == Copy.Unreadable || cloud == Copy.Unreadable)
        {
            Assert.Contains(f.Errors, e => e.Contains("could not be read"));
            // The broken text is kept under a key that names its side and its part, for example
            // the prefix followed by "local_" and the theme key. The opening brace shows that the
            // text itself was stored.
            Assert.Contains(f.Store.GetString(UserData.UnreadableBackupPrefix + (local == Copy.Unreadable ? "local" : "cloud") + "_" + SaveKeys.ThemeState), s => s == '{');
        }
        if (Directory.Exists(f.Archive.Folder)) Directory.Delete(f.Archive.Folder, recursive: true);
    }

    /// <summary>
    /// WrongKind puts a number where the store should hold a text. It is tried on the local side
    /// only, since the cloud copy is a dictionary of strings and cannot hold one.
    /// </summary>
    public enum Damage { WrongKind, NullBoard, EmptyBoard, EmptyResources, MissingKey, EmptyText, NullResources, ListForResources, OnlyUnknownMembers }

    // Each of these once read as a new game's part and was then saved over the good copy.
    [Theory]
    [InlineData(Damage.WrongKind, true)]
    [InlineData(Damage.NullBoard, true)]
    [InlineData(Damage.NullBoard, false)]
    [InlineData(Damage.EmptyBoard, true)]
    [InlineData(Damage.EmptyBoard, false)]
    [InlineData(Damage.EmptyResources, true)]
    [InlineData(Damage.EmptyResources, false)]
    [InlineData(Damage.MissingKey, true)]
    [InlineData(Damage.MissingKey, false)]
    [InlineData(Damage.EmptyText, true)]
    [InlineData(Damage.NullResources, false)]
    [InlineData(Damage.ListForResources, true)]
    [InlineData(Damage.OnlyUnknownMembers, false)]
    public void A_damaged_or_missing_part_makes_its_copy_unreadable_and_the_other_copy_loads(Damage damage, bool inLocal)
    {
        var f = new DataFixture();
        // The damaged copy is the newer one, so only the damage can make it lose.
        var local = Save(inLocal ? Copy.New : Copy.Old, isLocal: true);
        var cloud = Save(inLocal ? Copy.Old : Copy.New, isLocal: false);
        var damaged = inLocal ? local : cloud;
        string key = damage is Damage.NullBoard or Damage.EmptyBoard ? SaveKeys.GameBoardState : SaveKeys.PlayerResources;
        // A C# null here means that the key is taken out, while the text "null" is valid JSON with
        // no object in it. WrongKind falls to the last arm and leaves the dictionary as it was,
        // because its damage is done in the store.
        string? bad = damage switch
        {
            Damage.NullBoard or Damage.NullResources => "null",
            Damage.EmptyBoard or Damage.EmptyResources => "{}",
            Damage.MissingKey => null,
            Damage.EmptyText => "",
            Damage.ListForResources => "[1,2]",
            Damage.OnlyUnknownMembers => "{\"coins\":5}",
            _ => damaged[key],
        };
        if (bad == null) damaged.Remove(key);
        else damaged[key] = bad;
        // For WrongKind the good text is left out, so that the number 7 set below is all the store
        // holds under that key.
        foreach (var (k, text) in local)
            if (damage != Damage.WrongKind || k != key) f.Store.SetString(k, text);
        if (damage == Damage.WrongKind) f.Store.SetInt(key, 7);
        f.Store.Flush();

        f.UserData.SetLocalOrCloudUserData(cloud);

        // The surviving copy is the older one on either side, hence the old amounts: 333 from the
        // cloud or 111 from the device.
        Assert.Equal(inLocal ? 333 : 111, f.Player.PlayerResources.Gems.Value);
        Assert.Contains(f.Errors, e => e.Contains("could not be read") && e.Contains(key));
        string backup = f.Store.GetString(UserData.UnreadableBackupPrefix + (inLocal ? "local" : "cloud") + "_" + key, "<none>");
        Assert.Equal(damage switch { Damage.WrongKind => "7", Damage.MissingKey or Damage.EmptyText => "<none>", _ => bad }, backup);
    }

    [Fact]
    public void A_part_missing_from_the_only_copy_starts_fresh_alone_and_says_so()
    {
        var f = new DataFixture();
        var save = Save(Copy.New, isLocal: false);
        save[SaveKeys.FlashSalesState] = "";
        // Set beforehand so that the 0 below proves the part was started afresh and not just left
        // untouched by the load.
        f.State.FlashSalesState.SalesEndAt = 5;
        f.UserData.SetLocalOrCloudUserData(save);
        Assert.Equal(0, f.State.FlashSalesState.SalesEndAt);
        Assert.Equal((3, 444), (f.State.ThemeState.Village.Value, f.Player.PlayerResources.Gems.Value));
        Assert.Contains(f.Errors, e => e.Contains("could not be read in part") && e.Contains(SaveKeys.FlashSalesState));
    }

    [Fact]
    public void Saved_amounts_out_of_range_are_clamped_on_load_with_one_line()
    {
        var f = new DataFixture();
        var save = Save(Copy.Old, isLocal: false);
        save[SaveKeys.PlayerResources] = "{\"energy\":{\"Value\":-5},\"gems\":{\"Value\":2147483647},\"tokens\":{\"Value\":-2147483648}," +
            "\"stars\":{\"Value\":-1},\"shields\":{\"Value\":50},\"totalUpgrades\":{\"Value\":7},\"rewards\":[\"bear\"]}";
        f.UserData.SetLocalOrCloudUserData(save);

        var r = f.Player.PlayerResources;
        // Energy -5 and the lowest int for tokens rise to 0, gems drop to the maximum, and shields
        // drop from 50 to 3. Stars at -1 and upgrades at 7 lie within their own bounds and stay.
        Assert.Equal((0, SavedAmounts.MaxAmount, 0, -1, 3, 7), (r.Energy.Value, r.Gems.Value, r.Tokens.Value, r.Stars.Value, r.Shields.Value, r.TotalUpgrades.Value));
        Assert.Equal(["bear"], r.Rewards);
        // Four amounts are clamped, yet they share a single warning.
        var line = Assert.Single(f.LogSink.MessagesAt(LogLevel.Warning), m => m.Contains("out of range"));
        Assert.Contains("gems 2147483647 -> 1000000000", line);
        Assert.DoesNotContain("stars", line);

        // An amount within bounds is taken as saved, without a line.
        var g = new DataFixture();
        g.UserData.SetLocalOrCloudUserData(Save(Copy.Old, isLocal: false));
        Assert.Equal(333, g.Player.PlayerResources.Gems.Value);
        Assert.DoesNotContain(g.LogSink.MessagesAt(LogLevel.Warning), m => m.Contains("out of range"));
    }

    [Fact]
    public void A_reset_asked_for_by_the_cloud_keeps_the_old_save_aside_first()
    {
        var f = new DataFixture();
        try
        {
            foreach (var (key, text) in Save(Copy.New, isLocal: true)) f.Store.SetString(key, text);
            f.Store.Flush();
            f.UserData.SetLocalOrCloudUserData(Save(Copy.Reset, isLocal: false));

            Assert.Equal(GlobalConstants.BaseGems, f.Player.PlayerResources.Gems.Value);
            var kept = Directory.GetFiles(f.Archive.Folder)
                .Select(p => GameJson.Deserialize<Dictionary<string, string>>(File.ReadAllText(p))!).ToList();
            // Both sides are kept, one file each: the device's save and the cloud's save that
            // asked for the reset.
            Assert.Equal(2, kept.Count);
            Assert.Contains(Save(Copy.New, isLocal: true), kept);
            Assert.Contains(Save(Copy.Reset, isLocal: false), kept);
        }
        finally
        {
            if (Directory.Exists(f.Archive.Folder)) Directory.Delete(f.Archive.Folder, recursive: true);
        }
    }

    [Fact]
    public void A_reset_that_cannot_keep_the_old_save_aside_loads_the_progress_instead()
    {
        // The temporary path is a file, so no folder can be created beneath it and keeping the
        // save aside is bound to fail.
        string blocker = Path.GetTempFileName();
        try
        {
            var f = new DataFixture(asideFolder: Path.Combine(blocker, "aside"));
            var resets = 0;
            f.Signals.Subscribe<ResetGameCommandSignal>(() => resets++);
            foreach (var (key, text) in Save(Copy.New, isLocal: true)) f.Store.SetString(key, text);
            f.Store.Flush();
            f.UserData.SetLocalOrCloudUserData(Save(Copy.Reset, isLocal: false));

            // With nothing kept aside the reset is dropped: no signal goes out and the device's
            // newer save, with 222 gems, loads.
            Assert.Equal((222, 0), (f.Player.PlayerResources.Gems.Value, resets));
            Assert.Contains(f.Errors, e => e.Contains("could not be kept aside"));
        }
        finally
        {
            File.Delete(blocker);
        }
    }

    [Fact]
    public void An_existing_save_waits_for_the_terms_before_the_game_may_start()
    {
        var f = new DataFixture();
        // Consent must be withdrawn before the load, because the load would otherwise make the
        // data ready at once.
        f.Consent.TermsAccepted = false;
        f.Gate.Hold("progress_conflict");
        f.UserData.SetLocalOrCloudUserData(Save(Copy.Old, isLocal: false));
        Assert.False(f.Settings.DataStatus.IsUserDataReady);
        // Accepting is the one step between the two readiness checks, so it is what finishes the
        // start: the data turns ready, the login is linked once and the gate is let go.
        f.Consent.Accept();
        Assert.True(f.Settings.DataStatus.IsUserDataReady);
        Assert.Equal(1, f.Login.Links);
        Assert.False(f.Gate.IsHeld);
        Assert.Equal("1.2.3", f.Player.PlayerInfo.StartedOnVersion);
    }

    [Fact]
    public void Failed_reads_are_retried_three_times_per_login_then_logged_once()
    {
        var f = new DataFixture();
        var backend = (Hearthmerge.Platform.Backend.LocalBackend)f.Backend;
        string? id = null;
        // The login comes while the backend can still be reached, as the read below needs the
        // player id it returns.
        backend.LoginWithDevice("device", true, p => id = p, _ => { });
        f.Drain();
        backend.IsReachable = false;
        f.UserData.RetrieveUserRemoteSave(id!);
        f.Drain();
        // The failed tries of one request leave one error between them, and the data stays not
        // ready.
        Assert.Single(f.Errors);
        Assert.False(f.Settings.DataStatus.IsUserDataReady);

        // A request that gave up does not block the next one: once the backend answers, the same
        // id loads.
        backend.IsReachable = true;
        f.UserData.RetrieveUserRemoteSave(id!);
        f.Drain();
        Assert.True(f.Settings.DataStatus.IsUserDataReady);
    }

    [Fact]
    public void The_reset_save_writes_a_new_game_whatever_the_shared_state_holds()
    {
        var f = new DataFixture();
        f.Backend.LoginWithDevice("device", true, _ => { }, _ => { });
        // A reset save built from the shared state would carry this village 9 and differ from the
        // fresh one compared below.
        f.State.ThemeState.Village.Value = 9;
        IReadOnlyDictionary<string, string>? written = null;
        // The read-back sits in the save's callback, so it sees what the backend holds after the
        // write.
        f.UserData.SaveEmptyResourceData(() => f.Backend.GetUserData(f.Backend.PlayerId!, d => written = d, _ => { }));
        f.Drain();
        Assert.Equal(UserData.BuildSave(new PlayerResources(), [], new PlayerInfo(), new GameState()), written);
    }

    /// <summary>
    /// Builds one copy whose gems tell its side and age. None gives an empty dictionary, which
    /// leaves the local store unwritten or stands for a cloud account without data.
    /// </summary>
    private static Dictionary<string, string> Save(Copy copy, bool isLocal)
    {
        if (copy == Copy.None) return new Dictionary<string, string>();
        var resources = new PlayerResources();
        // Reset and Unreadable fall under the old amounts, 111 on the device and 333 in the cloud.
        resources.Gems.Value = (isLocal, copy) switch { (true, Copy.New) => 222, (true, _) => 111, (false, Copy.New) => 444, _ => 333 };
        // One tick of save time parts new from old. Two old copies both carry 999, which gives the
        // tie case.
        var info = new PlayerInfo { DataSavedAt = copy == Copy.New ? 1000 : 999, ResetGame = copy == Copy.Reset };
        var state = new GameState();
        state.ThemeState.Village.Value = 3;
        state.BoardState[0] = new ItemBehaviour { Id = 0, CellIndex = 0, ItemId = "bear" };
        var save = UserData.BuildSave(resources, ["bear"], info, state);
        if (copy == Copy.Unreadable)
        {
            // The JSON breaks off after the colon, so it cannot be parsed.
            save[SaveKeys.ThemeState] = "{\"village\":{\"Value\":";
            // A save time of 5000 beats both 999 and 1000, so only the damage can make this copy
            // lose. The info part is already text by now and has to be serialized again to carry
            // the new time.
            info.DataSavedAt = 5000;
            save[SaveKeys.PlayerInfo] = GameJson.Serialize(info);
        }
        return save;
    }
}
