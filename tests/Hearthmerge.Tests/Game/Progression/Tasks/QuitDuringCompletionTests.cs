using System.Text.Json;
using Hearthmerge.Game.Data.Saving;
using Hearthmerge.Tests.Game.Core;

namespace Hearthmerge.Tests.Game.Progression.Tasks;

/// <summary>Closing the window while an order's pictures fly, with the game's own effects holding the save gate.</summary>
public sealed class QuitDuringCompletionTests
{
    private readonly TaskFixture _f = new(realFlights: true);

    public QuitDuringCompletionTests()
    {
        var order = TaskFixture.Task("t1", "bear", "bear", "bear_2");
        order.RewardItems.Add("egg");
        _f.WithTasks(1, order, TaskFixture.Task("t2", "egg"));
    }

    // Seconds between the press and the close: items in the air, items landed and the coins about to fly,
    // the coins in the air. Either listener may hear the quit first.
    [Theory]
    [InlineData(0.1f, true)]
    [InlineData(0.1f, false)]
    [InlineData(0.62f, true)]
    [InlineData(0.62f, false)]
    [InlineData(0.9f, true)]
    [InlineData(0.9f, false)]
    public void The_quit_save_holds_the_moves_the_order_and_its_coins(float secondsAfterPress, bool effectsHearFirst)
    {
        var saves = _f.Data.SaveManager;
        if (effectsHearFirst) saves.LandInFlight += _f.Particles!.CompleteAll;
        _f.Start();
        if (!effectsHearFirst) saves.LandInFlight += _f.Particles!.CompleteAll;
        _f.Put(0, "bear");
        _f.Put(4, "bear");
        _f.Put(8, "bear_2");
        _f.BoardChanged();
        saves.SaveUserDataToLocal();

        _f.Put(2, "egg");
        _f.Put(3, "egg");
        _f.CardOf("t1").CompleteButton.Click();
        _f.Board.Host.Step(secondsAfterPress);
        int savesBefore = LocalSaves();
        saves.OnApplicationQuit();

        Assert.Equal(savesBefore + 1, LocalSaves());
        var store = _f.Data.Store;
        Assert.Equal(_f.StartCoins + 9, Tokens(store.GetString(SaveKeys.PlayerResources, "")));
        var board = store.GetString(SaveKeys.GameBoardState, "");
        Assert.DoesNotContain("\"bear", board);
        Assert.Equal(2, board.Split("\"egg\"").Length - 1);
        Assert.Contains("t1", store.GetString(SaveKeys.TaskState, ""));
        Assert.Contains("egg", store.GetString(SaveKeys.PlayerResources, ""));
        Assert.False(_f.Data.Gate.IsHeld);
    }

    private int LocalSaves() => _f.Data.LogSink.Entries.Count(e => e.Message.Contains("*** SaveUserDataToLocal"));

    private static int Tokens(string json)
    {
        using var doc = JsonDocument.Parse(json);
        return doc.RootElement.GetProperty("tokens").GetProperty("Value").GetInt32();
    }
}
