/*
 * Covers how a GameRun isolates its state, who holds its first instance of a type, and how
 * listeners end with their owner. The static GlobalProperties and GlobalConstants resolve to the
 * run started in the calling flow, so the first test starts one run inside each of two tasks.
 */
using Hearthmerge.Engine.Core;
using Hearthmerge.Game.Core.Global;
using Hearthmerge.Game.Core.Reactivity;

namespace Hearthmerge.Tests.Game.Core;

/// <summary>Each run owns its hub and first services, and the static names read the run of the calling flow.</summary>
public sealed class GameRunTests
{
    [Fact]
    public async Task Two_runs_side_by_side_never_see_each_others_values_or_listeners()
    {
        // The barriers force an overlap: neither task writes until both runs exist, and neither
        // reads until both have written. Without them one task could finish before the other
        // began, and shared state would go unnoticed.
        using var bothStarted = new Barrier(2);
        using var bothWrote = new Barrier(2);

        (bool InShop, int Scene, int Heard, bool SameGate) Play(bool inShop, int scene)
        {
            var run = TestRun.Start();
            int heard = 0;
            GlobalProperties.OnSceneLoaded += _ => heard++;
            bothStarted.SignalAndWait();
            GlobalProperties.IsInShop = inShop;
            GlobalProperties.RaiseSceneLoaded(scene);
            GlobalProperties.CurScene = scene;
            bothWrote.SignalAndWait();
            return (GlobalProperties.IsInShop, GlobalProperties.CurScene, heard, ReferenceEquals(GlobalConstants.SaveGate, run.SaveGate));
        }

        var first = Task.Run(() => Play(true, 1));
        var second = Task.Run(() => Play(false, 0));

        // Each listener count is 1, so a run hears its own scene change and not the other's.
        Assert.Equal((true, 1, 1, true), await first);
        Assert.Equal((false, 0, 1, true), await second);
    }

    [Fact]
    public void The_first_instance_stays_the_runs_until_it_lets_go()
    {
        var run = new GameRun();
        object first = new(), second = new();

        run.Claim(first);
        // A claim made while another object holds the place is ignored and not remembered, which
        // is why releasing the first leaves null until the second claims again.
        run.Claim(second);
        Assert.Same(first, run.First<object>());

        // Releasing an object that is not the holder changes nothing.
        run.Release(second);
        Assert.Same(first, run.First<object>());
        run.Release(first);
        Assert.Null(run.First<object>());
        run.Claim(second);
        Assert.Same(second, run.First<object>());
    }

    [Fact]
    public void Listeners_bound_to_an_owner_stop_when_it_ends_and_an_ended_owner_binds_none()
    {
        var owner = new Lifetime("controller");
        var happening = new GameEvent<int>();
        var plain = new GameEvent();
        var value = new Reactive<int>();
        var heard = new List<string>();
        happening.Subscribe(n => heard.Add("event " + n), owner);
        plain.Subscribe(() => heard.Add("plain"), owner);
        value.AddListener(n => heard.Add("value " + n), owner);
        // Has no owner, so it goes on hearing events 3 and 5 after the owner ends.
        happening.Subscribe(n => heard.Add("unbound " + n));

        happening.Raise(1);
        plain.Raise();
        value.Value = 2;
        owner.End();
        happening.Raise(3);
        plain.Raise();
        value.Value = 4;
        // The owner has already ended, so this listener is not attached and "late 5" does not
        // appear.
        happening.Subscribe(n => heard.Add("late " + n), owner);
        happening.Raise(5);

        Assert.Equal(["event 1", "unbound 1", "plain", "value 2", "unbound 3", "unbound 5"], heard);
        // The ended listener is really removed, not just muted.
        Assert.False(plain.HasListeners);
    }
}
